using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The GLSL (version 330) of the shaders in <see cref="ShaderNames"/>, and the conventions content
/// shaders follow too. Vertex inputs are found by name: vec3 vertexPosition, vec4 vertexColor,
/// vec4 vertexTexCoord (uv0), vertexTexCoord1..3 (uv1..uv3), vec3 vertexNormal, vec4 vertexTangent.
/// Uniforms: mat4 "mvp" is the view-projection (vertices arrive in world space, already moved by
/// their model matrix); every other uniform is the material property of the same name (float, int,
/// vec2..vec4, sampler2D; "_MainTex" on unit 0, "_Color" white unless set); "_MainTex_TexelSize" is
/// (1/w, 1/h, w, h) of the main texture.
/// </summary>
public static class BuiltInShaders
{
    /// <summary>The vertex program passes that most shaders share: colour, uv0 and world position.</summary>
    public const string DefaultVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec4 vertexTexCoord;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 fragUv;
        out vec2 fragWorld;
        void main()
        {
            fragColor = vertexColor;
            fragUv = vertexTexCoord.xy;
            fragWorld = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment program of a pass that brings only a vertex program: texture times colours.</summary>
    public const string DefaultFragment = FragmentHead + "void main() { finalColor = base(); }";

    private const string FragmentHead = """
        #version 330
        in vec4 fragColor;
        in vec2 fragUv;
        in vec2 fragWorld;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 finalColor;
        float luminance(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec4 base() { return texture(_MainTex, fragUv) * fragColor * _Color; }

        """;

    /// <summary>
    /// UI graphics drop the fragments where their picture is fully transparent: invisible either way
    /// when drawn, but a graphic writing a stencil mask then masks by its picture's shape instead of
    /// its whole quad (still when faded out, as the mask's colour does not count).
    /// </summary>
    private const string UIFragment = FragmentHead + """
        void main()
        {
            vec4 picture = texture(_MainTex, fragUv);
            if (picture.a < 0.001) discard;
            finalColor = picture * fragColor * _Color;
        }
        """;

    private const string Copy = FragmentHead + "void main() { finalColor = texture(_MainTex, fragUv); }";

    private const string BlurDownSample = FragmentHead + """
        uniform vec4 _MainTex_TexelSize;
        uniform float _DownSampleValue;
        void main()
        {
            vec2 d = _MainTex_TexelSize.xy * max(_DownSampleValue, 1.0) * 0.5;
            finalColor = 0.25 * (texture(_MainTex, fragUv + vec2(d.x, d.y)) + texture(_MainTex, fragUv + vec2(-d.x, d.y))
                + texture(_MainTex, fragUv + vec2(d.x, -d.y)) + texture(_MainTex, fragUv + vec2(-d.x, -d.y)));
        }
        """;

    /// <summary>
    /// One half of a Gaussian blur iteration in three fetches: the centre and, either side, one
    /// bilinear fetch placed between the first and second texel so it weighs both as the 7-tap
    /// kernel (0.383, 0.242, 0.061, 0.006) does; the outermost tap's 0.6 % is left out.
    /// </summary>
    private const string BlurGaussian = FragmentHead + """
        uniform vec4 _MainTex_TexelSize;
        uniform float _DownSampleValue;
        void main()
        {
            vec2 step = DIRECTION * _MainTex_TexelSize.xy * max(_DownSampleValue, 1.0);
            vec2 side = step * 1.2013;
            vec4 sum = texture(_MainTex, fragUv) * 0.383 + (texture(_MainTex, fragUv + side) + texture(_MainTex, fragUv - side)) * 0.303;
            finalColor = sum / 0.989;
        }
        """;

    private const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec4 vertexTexCoord;
        in vec4 vertexTexCoord1;
        in vec4 vertexTexCoord2;
        in vec4 vertexTexCoord3;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 fragUv;
        out vec2 fragWorld;
        out vec4 fragRect;
        out vec4 fragOutlineColor;
        out vec2 fragOutlineWidth;
        void main()
        {
            fragColor = vertexColor;
            fragUv = vertexTexCoord.xy;
            fragWorld = vertexPosition.xy;
            fragRect = vec4(vertexTexCoord1.xy, vertexTexCoord2.xy);
            fragOutlineColor = vec4(vertexTexCoord3.xy, vertexTangent.zw);
            // Each corner was pushed out by the width and its uv with it, so how far the uv lies
            // outside the picture's rectangle is the width in uv units, the same at every corner.
            fragOutlineWidth = abs(vertexTexCoord.xy - clamp(vertexTexCoord.xy, vertexTexCoord1.xy, vertexTexCoord2.xy));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string OutlineFragment = FragmentHead + """
        in vec4 fragRect;
        in vec4 fragOutlineColor;
        in vec2 fragOutlineWidth;
        float alphaAt(vec2 uv)
        {
            bool inside = uv.x >= fragRect.x && uv.y >= fragRect.y && uv.x <= fragRect.z && uv.y <= fragRect.w;
            return inside ? texture(_MainTex, uv).a : 0.0;
        }
        void main()
        {
            vec4 picture = texture(_MainTex, fragUv);
            bool inside = fragUv.x >= fragRect.x && fragUv.y >= fragRect.y && fragUv.x <= fragRect.z && fragUv.y <= fragRect.w;
            vec4 fill = inside ? picture * fragColor * _Color : vec4(0.0);
            float ring = 0.0;
            if (fill.a < 1.0 && fragOutlineWidth.x + fragOutlineWidth.y > 0.0)
            {
                // Eight directions at the full width: an outline of a few pixels has no gaps.
                for (int i = 0; i < 8; i++)
                {
                    float a = float(i) * 0.785398;
                    ring = max(ring, alphaAt(fragUv + vec2(cos(a), sin(a)) * fragOutlineWidth));
                }
            }
            vec4 outline = vec4(fragOutlineColor.rgb, fragOutlineColor.a * ring * fragColor.a);
            finalColor = vec4(mix(outline.rgb, fill.rgb, fill.a), max(fill.a, outline.a) * _Color.a);
        }
        """;

    private const string ParticleFragment = FragmentHead + """
        uniform float _MinX;
        uniform float _MinY;
        uniform float _MaxX;
        uniform float _MaxY;
        void main()
        {
            if (fragWorld.x < _MinX || fragWorld.x > _MaxX || fragWorld.y < _MinY || fragWorld.y > _MaxY) discard;
            finalColor = base();
        }
        """;

    private const string SpriteMaskFragment = FragmentHead + """
        uniform float _Cutoff;
        void main()
        {
            vec4 picture = texture(_MainTex, fragUv);
            if (picture.a <= _Cutoff) discard;
            finalColor = picture;
        }
        """;

    private const string EmojiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec4 vertexTexCoord;
        in vec4 vertexTexCoord1;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 fragUv;
        out vec2 fragWorld;
        out vec4 fragEmoji;
        void main()
        {
            fragColor = vertexColor;
            fragUv = vertexTexCoord.xy;
            fragWorld = vertexPosition.xy;
            fragEmoji = vertexTexCoord1;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string EmojiFragment = FragmentHead + """
        in vec4 fragEmoji;
        uniform sampler2D _EmojiTex;
        void main()
        {
            finalColor = fragEmoji.z > 0.5 ? texture(_EmojiTex, fragEmoji.xy) * vec4(1.0, 1.0, 1.0, fragColor.a * _Color.a) : base();
        }
        """;

    /// <summary>Registers every built-in shader (again, if content replaced one).</summary>
    public static void Register()
    {
        Simple(ShaderNames.Sprite, DefaultFragment);
        Simple(ShaderNames.Additive, DefaultFragment, BlendMode.Additive);

        // Multiplying by white leaves the frame as it is, so transparent parts of the picture change nothing.
        Simple(ShaderNames.SpriteMultiply, FragmentHead + "void main() { vec4 c = base(); finalColor = vec4(mix(vec3(1.0), c.rgb, c.a), c.a); }", BlendMode.Multiply);
        Simple(ShaderNames.UI, UIFragment);
        Shader.Register(new ShaderSource(ShaderNames.MeshOpaque, [new ShaderPass(DefaultVertex, DefaultFragment, BlendMode.Opaque, DepthTest: true)]));
        Simple(ShaderNames.Grey, Adjusted("vec3(luminance(c.rgb))"));
        Simple(ShaderNames.HalfGreyBright, Adjusted("min(mix(c.rgb, vec3(luminance(c.rgb)), 0.5) * 1.25, vec3(1.0))"));
        Simple(ShaderNames.Dim70, Adjusted("c.rgb * 0.7"));
        Simple(ShaderNames.Saturation30Dim70, Adjusted("mix(vec3(luminance(c.rgb)), c.rgb, 0.3) * 0.7"));
        Simple(ShaderNames.Saturation70Dim35, Adjusted("mix(vec3(luminance(c.rgb)), c.rgb, 0.7) * 0.35"));
        Simple(ShaderNames.Particle, ParticleFragment);
        Simple(ShaderNames.ParticleAlpha, DefaultFragment);
        Simple(ShaderNames.SpriteMask, SpriteMaskFragment);
        Simple(ShaderNames.Copy, Copy, BlendMode.Opaque);
        Shader.Register(new ShaderSource(ShaderNames.Outline, [new ShaderPass(OutlineVertex, OutlineFragment)]));
        Shader.Register(new ShaderSource(ShaderNames.Emoji, [new ShaderPass(EmojiVertex, EmojiFragment)]));
        Shader.Register(new ShaderSource(ShaderNames.Blur,
        [
            new ShaderPass(DefaultVertex, BlurDownSample, BlendMode.Opaque),
            new ShaderPass(DefaultVertex, BlurGaussian.Replace("DIRECTION", "vec2(1.0, 0.0)", StringComparison.Ordinal), BlendMode.Opaque),
            new ShaderPass(DefaultVertex, BlurGaussian.Replace("DIRECTION", "vec2(0.0, 1.0)", StringComparison.Ordinal), BlendMode.Opaque),
        ]));
    }

    private static string Adjusted(string rgb) => FragmentHead + $"void main() {{ vec4 c = base(); finalColor = vec4({rgb}, c.a); }}";

    private static void Simple(string name, string fragment, BlendMode blend = BlendMode.Alpha) =>
        Shader.Register(new ShaderSource(name, [new ShaderPass(DefaultVertex, fragment, blend)]));
}
