/*
 * Drives ResManager's image download and ObjectPool's text setter in a headless engine. The
 * constructor puts one ResManager and one target Image into the scene. Tests start a download with
 * SetImageWithPath, then step the runner until the callback has filled a local result. Downloads
 * under way are watched through setImageDic, and the pictures come from a temporary file or a
 * local HTTP server.
 */
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Resources;

namespace Host.Tests.Resources;

public sealed class ImageAndTextTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly RecordingHttpServer _server = new();
    private readonly ResManager _res;
    private readonly Image _image;

    public ImageAndTextTests()
    {
        _res = new SceneObject("res").AddComponent<ResManager>();
        _image = new SceneObject("picture").AddComponent<Image>();
    }

    public void Dispose()
    {
        _server.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void APictureFromAFileUrlBecomesTheImagesSprite()
    {
        var file = Path.Combine(Path.GetTempPath(), $"picture-{Guid.NewGuid():N}.png");
        var texture = new Texture2D(6, 4);
        texture.Fill(new Color32(0, 255, 0, 255));
        File.WriteAllBytes(file, texture.EncodeToPng());

        bool? result = null;
        _res.SetImageWithPath(_image, new Uri(file).AbsoluteUri, ok => result = ok);
        // No frame has been stepped since the first request, so it is still pending, and a second
        // one for the same image throws instead of replacing it.
        Assert.Throws<InvalidOperationException>(() => _res.SetImageWithPath(_image, new Uri(file).AbsoluteUri, null));
        Assert.True(_run.StepUntilWithWallClock(() => result is not null, TimeSpan.FromSeconds(10)));

        Assert.True(result);
        var sprite = _image.Sprite!;
        Assert.Equal((new Rect(0, 0, 6, 4), new System.Numerics.Vector2(0.5f, 0.5f)), (sprite.Rect, sprite.Pivot));
        Assert.Empty(_res.setImageDic);
        File.Delete(file);
    }

    [Fact]
    public void AFailedDownloadReportsFalseAndANewOneMayStart()
    {
        _server.Answer("/missing.png", 404, "none");
        var results = new List<bool>();
        _res.SetImageWithPath(_image, _server.Url("/missing.png"), results.Add);
        Assert.True(_run.StepUntilWithWallClock(() => results.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.Equal([false], results);
        Assert.Null(_image.Sprite);

        _server.NeverAnswer("/slow.png");
        _res.SetImageWithPath(_image, _server.Url("/slow.png"), results.Add);
        // Dropping the pending task frees the image for a new request at once. The dropped
        // download must not add a result of its own.
        _res.DelSetImageTask(_image);
        _res.SetImageWithPath(_image, _server.Url("/slow.png"), results.Add);
        Assert.Single(_res.setImageDic);

        // A null image and an empty path each report false within the call, as no frame is stepped
        // before the final count of three.
        _res.SetImageWithPath(null, "x", results.Add);
        _res.SetImageWithPath(_image, "", results.Add);
        Assert.Equal([false, false, false], results);
    }

    [Fact]
    public void SetTextJoinsWordsWithNoBreakSpaces()
    {
        var label = new SceneObject("label").AddComponent<Label>();
        ObjectPool.SetText(label, "Lv 10 战士");
        Assert.Equal("Lv\u00A010\u00A0战士", label.Text);
    }
}
