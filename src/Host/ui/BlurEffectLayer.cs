using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// An image effect on the main camera: once enabled, it captures the camera's next rendered image,
/// downsamples and blurs it, keeps the result in <see cref="renderBuffer"/> and disables itself, so
/// every enable costs exactly one capture. Backdrops (<see cref="BlurRawImage"/>) re-arm it by
/// switching it off and on and then claim the capture through <see cref="SetBlur"/>.
/// </summary>
public sealed class BlurEffectLayer : Component, IPostRenderImage
{
    /// <summary>The platform's three-pass blur: 0 downsamples, 1 and 2 are the halves of one iteration.</summary>
    public const string BlurShaderName = ShaderNames.Blur;

    /// <summary>Captures are kept in a compact floating-point format with no alpha.</summary>
    public const RenderTextureFormat CaptureFormat = RenderTextureFormat.R11G11B10Float;

    private static BlurEffectLayer? _instance;

    /// <summary>Kept for content that sets it; the host does not read it.</summary>
    public bool m_isRuntimeBlur;

    /// <summary>When set, shows every capture as soon as it is made.</summary>
    public RawImage? m_rawImage;

    public Shader? CurShader;

    /// <summary>The capture is the screen size shifted right by this (1: half the width and height).</summary>
    public int DownSampleNum = 1;

    public float BlurSpreadSize;

    /// <summary>Two-pass blur iterations after the downsampling copy.</summary>
    public int BlurIterations = 4;

    /// <summary>The latest capture, a temporary render texture from the engine's pool.</summary>
    [NonSerialized]
    public RenderTexture? renderBuffer;

    /// <summary>Kept for content that sets it; the host does not read it.</summary>
    public Color m_colorRawImage;

    private bool _hasSetRenderTexture;
    private Material? CurMaterial;

    /// <summary>
    /// The layer of the main camera (one placed there in the scene, or one added on first use),
    /// with the blur shader. Without a main
    /// camera the layer lives on an object of its own and never captures, so blurred backdrops
    /// show their tint alone.
    /// </summary>
    public static BlurEffectLayer Instance
    {
        get
        {
            if (IsAlive(_instance))
            {
                return _instance!;
            }

            var camera = Camera.Main;
            if (camera is null)
            {
                Log.Warning("BlurEffectLayer: there is no main camera to capture, so blurred backdrops show their tint alone.");
            }

            var host = camera?.SceneObject ?? new SceneObject(nameof(BlurEffectLayer));
            var layer = host.GetComponent<BlurEffectLayer>() ?? host.AddComponent<BlurEffectLayer>();
            _instance = layer;
            return layer;
        }
    }

    /// <summary>The blur material, made from <see cref="CurShader"/> when first needed.</summary>
    public Material? material
    {
        get
        {
            if (CurShader is null)
            {
                return null;
            }

            if (CurMaterial is null || CurMaterial.Shader != CurShader)
            {
                CurMaterial = new Material(CurShader) { Name = "Blur" };
            }

            return CurMaterial;
        }
    }

    /// <summary>
    /// Shows the latest capture on the raw image: the capture itself for the first asker, who owns
    /// it from then on, and a copy (named after it with "_copy") for every later one.
    /// </summary>
    public void SetBlur(RawImage rawImage)
    {
        if (renderBuffer is null)
        {
            return;
        }

        if (!_hasSetRenderTexture)
        {
            rawImage.Texture = renderBuffer;
        }
        else
        {
            var copy = Graphics.GetTemporary(renderBuffer.Width, renderBuffer.Height, renderBuffer.Format);
            copy.Name = renderBuffer.Name + "_copy";
            copy.FilterMode = FilterMode.Bilinear;
            Graphics.Blit(renderBuffer, copy);
            rawImage.Texture = copy;
        }

        _hasSetRenderTexture = true;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Graphics.Blit(source, destination);
        var blur = material;
        if (blur is null)
        {
            return;
        }

        var scale = 1f / (1 << Math.Clamp(DownSampleNum, 0, 16));
        blur.SetFloat(ShaderNames.BlurDownSample, scale * BlurSpreadSize);
        source.FilterMode = FilterMode.Bilinear;
        var width = Math.Max(1, source.Width >> DownSampleNum);
        var height = Math.Max(1, source.Height >> DownSampleNum);

        // A capture nobody claimed would be lost once replaced, so it goes back to the pool.
        if (renderBuffer is not null && !_hasSetRenderTexture && m_rawImage is null)
        {
            Graphics.ReleaseTemporary(renderBuffer);
        }

        renderBuffer = NewTarget(width, height);
        Graphics.Blit(source, renderBuffer, blur, 0);
        for (var i = 0; i < BlurIterations; i++)
        {
            blur.SetFloat(ShaderNames.BlurDownSample, scale * BlurSpreadSize + i);
            renderBuffer = Pass(renderBuffer, blur, 1);
            renderBuffer = Pass(renderBuffer, blur, 2);
        }

        _hasSetRenderTexture = false;
        if (m_rawImage is not null)
        {
            m_rawImage.Texture = renderBuffer;
        }

        Enabled = false;
    }

    /// <summary>Switches the layer off and on, so it captures the next rendered frame.</summary>
    public static void Rearm()
    {
        var layer = Instance;
        layer.Enabled = false;
        layer.Enabled = true;
    }

    /// <summary>A backdrop released the texture it was given; the layer stops handing it out.</summary>
    internal static void Forget(RenderTexture texture)
    {
        if (IsAlive(_instance) && _instance!.renderBuffer == texture)
        {
            _instance.renderBuffer = null;
        }
    }

    protected override void OnCreate()
    {
        if (!IsAlive(_instance))
        {
            _instance = this;
        }

        // Content cannot name a shader, so a layer placed in a scene takes the blur shader too.
        CurShader ??= Shader.Find(BlurShaderName);
    }

    protected override void OnStart()
    {
        // A shader nobody registered would draw with the device's plain program: no blur, so no capture.
        if (CurShader is not null && !Shader.IsRegistered(CurShader.Name))
        {
            Log.Warning($"BlurEffectLayer: the shader '{CurShader.Name}' is missing, so nothing is captured until the layer is armed again.");
            Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (renderBuffer is not null && !_hasSetRenderTexture && m_rawImage is null)
        {
            Graphics.ReleaseTemporary(renderBuffer);
        }

        renderBuffer = null;
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static RenderTexture NewTarget(int width, int height)
    {
        var target = Graphics.GetTemporary(width, height, CaptureFormat);
        target.Name = "BlurCapture";
        target.FilterMode = FilterMode.Bilinear;
        return target;
    }

    private static RenderTexture Pass(RenderTexture source, Material blur, int pass)
    {
        var target = NewTarget(source.Width, source.Height);
        Graphics.Blit(source, target, blur, pass);
        Graphics.ReleaseTemporary(source);
        return target;
    }
}
