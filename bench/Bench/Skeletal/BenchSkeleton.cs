using System.Globalization;
using System.Text;
using Engine.Content.Formats;
using Engine.Rendering;
using Engine.Skeletal;

namespace Bench.Skeletal;

/// <summary>
/// A character-sized skeleton written in the content format: 30 bones (a spine and four limbs of
/// chained bones), 20 slots of which 4 show weighted meshes, one atlas page, and three animations
/// keying every bone with Bézier curves ("walk", "run") or the arms only ("wave").
/// </summary>
internal static class BenchSkeleton
{
    public const int Bones = 30;
    public const int Slots = 20;

    public static SkeletonData Create()
    {
        var page = new Texture2D(256, 256);
        return SkeletonDataJson.Read(Encoding.UTF8.GetBytes(Json()), "bench", _ => page);
    }

    private static string Json()
    {
        var json = new StringBuilder("{\"bones\": [{\"name\": \"b0\"}");
        for (var i = 1; i < Bones; i++)
        {
            // Five chains of six bones hang from the root: a spine and four limbs.
            var parent = i % 6 == 1 ? 0 : i - 1;
            json.Append(CultureInfo.InvariantCulture, $", {{\"name\": \"b{i}\", \"parent\": \"b{parent}\", \"position\": [{10 + i % 3}, {i % 5}], \"rotation\": {i * 7 % 40}, \"length\": 12}}");
        }

        json.Append("], \"slots\": [");
        for (var i = 0; i < Slots; i++)
        {
            json.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : string.Empty)}{{\"name\": \"s{i}\", \"bone\": \"b{i + 5}\", \"attachment\": \"a{i}\"}}");
        }

        json.Append("], \"skins\": {\"default\": {");
        for (var i = 0; i < Slots; i++)
        {
            var attachment = i % 5 == 4 ? Mesh(i) : "{\"image\": \"r\", \"size\": [24, 16], \"rotation\": 10}";
            json.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : string.Empty)}\"s{i}\": {{\"a{i}\": {attachment}}}");
        }

        json.Append("}}, \"atlas\": {\"pages\": [{\"texture\": {\"$asset\": \"page\"}, \"size\": [256, 256]}], \"regions\": {\"r\": {\"page\": 0, \"rect\": [0, 0, 64, 64]}}}");
        json.Append(", \"animations\": {");
        json.Append("\"walk\": ").Append(Animation(0, Bones, 1.0f, 20f));
        json.Append(", \"run\": ").Append(Animation(0, Bones, 0.6f, 35f));
        json.Append(", \"wave\": ").Append(Animation(13, 25, 0.8f, 50f));
        json.Append("}}");
        return json.ToString();
    }

    // Eight vertices in a strip, each weighted to its slot's bone and the one before.
    private static string Mesh(int slot)
    {
        var bone = slot + 5;
        var vertices = new StringBuilder();
        for (var v = 0; v < 8; v++)
        {
            var x = v / 2 * 8;
            var y = v % 2 * 10;
            var w = v / 2 / 3f;
            vertices.Append(CultureInfo.InvariantCulture, $"{(v > 0 ? ", " : string.Empty)}{{\"uv\": [{v / 2 / 3f}, {v % 2}], \"bones\": [[\"b{bone}\", {x}, {y}, {w}], [\"b{bone - 1}\", {x + 12}, {y}, {1 - w}]]}}");
        }

        return $"{{\"kind\": \"mesh\", \"image\": \"r\", \"vertices\": [{vertices}], \"triangles\": [0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5, 4, 5, 6, 6, 5, 7]}}";
    }

    private static string Animation(int firstBone, int lastBone, float duration, float swing)
    {
        var json = new StringBuilder("{\"bones\": {");
        for (var b = firstBone; b < lastBone; b++)
        {
            json.Append(CultureInfo.InvariantCulture, $"{(b > firstBone ? ", " : string.Empty)}\"b{b}\": {{\"rotation\": [");
            for (var k = 0; k <= 4; k++)
            {
                var angle = (k % 2 == 0 ? 1 : -1) * swing * (1 + b % 3) / 3f;
                json.Append(CultureInfo.InvariantCulture, $"{(k > 0 ? ", " : string.Empty)}[{duration * k / 4}, {angle}, [0.25, 0, 0.75, 1]]");
            }

            json.Append(CultureInfo.InvariantCulture, $"], \"position\": [[0, 0, 0], [{duration / 2}, 0, {swing / 10}], [{duration}, 0, 0]]}}");
        }

        return json.Append("}}").ToString();
    }
}
