/*
 * Checks the proxy's file and texture calls against the real disk, inside the application's
 * persistent data folder. The calls come in pairs: the plain one throws on failure, the Try one
 * returns false. The constructor creates the folder and Dispose deletes it with all its contents,
 * so each test begins without files from the one before.
 */
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Services;
using Host.ScriptComponents;

namespace Host.Tests.ScriptComponents;

public sealed class FileOperationTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly LogCapture _log = new();
    private readonly string _root;

    public FileOperationTests()
    {
        _root = Application.PersistentDataPath;
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        _log.Dispose();
        _run.Dispose();
        // Done last, once the log capture and the runner have been released.
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void MissingFilesGiveFalseWithoutALog()
    {
        Assert.False(GameNimboProxy.TryDeleteFile(Path.Combine(_root, "missing.bin")));
        Assert.False(GameNimboProxy.TryLoadFile("missing.bin", out var bytes));
        Assert.Null(bytes);
        Assert.False(GameNimboProxy.TryLoadTexture2D("missing.png", out var texture));
        Assert.Null(texture);
        Assert.False(GameNimboProxy.TryLoadRenderTexture("missing.png", out var target));
        Assert.Null(target);
        // A null texture counts as nothing to save: false, with no warning logged.
        Assert.False(GameNimboProxy.TrySaveTexture2D("none.png", null));
        Assert.False(GameNimboProxy.TrySaveRenderTexture("none.png", null));
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Throws<FileNotFoundException>(() => GameNimboProxy.LoadFile("missing.bin"));
    }

    [Fact]
    public void WritesThatFailAreLoggedByTheTryVariantAndThrownByThePlainOne()
    {
        // Saving doesn't create missing folders. Unlike a missing file on load, this failure is
        // logged as an error by the Try variant.
        var inMissingFolder = Path.Combine(_root, "no-such-folder", "a.bin");
        Assert.False(GameNimboProxy.TrySaveFile(inMissingFolder, [1]));
        Assert.Contains(_log.Lines, l => l.Level >= LogLevel.Error && l.Text.Contains("DirectoryNotFoundException", StringComparison.Ordinal));
        Assert.Throws<DirectoryNotFoundException>(() => GameNimboProxy.SaveFile(inMissingFolder, [1]));
    }

    [Fact]
    public void FilesRoundTripAndDeleteOnce()
    {
        GameNimboProxy.SaveFile("data.bin", [1, 2, 3]);
        // The full path and the bare name lead to the same file. The shorter second save replaces
        // the first completely, so no third byte is left over.
        Assert.True(GameNimboProxy.TrySaveFile(Path.Combine(_root, "data.bin"), [4, 5]));
        Assert.True(GameNimboProxy.TryLoadFile("data.bin", out var bytes));
        Assert.Equal([4, 5], bytes);
        Assert.True(GameNimboProxy.TryDeleteFile("data.bin"));
        Assert.False(GameNimboProxy.TryDeleteFile("data.bin"));
    }

    /// <summary>
    /// Three ways out: straight to the parent, up through a subfolder, and an absolute path. The
    /// plain call throws, and the Try calls give false.
    /// </summary>
    [Theory]
    [InlineData("../escape.bin")]
    [InlineData("sub/../../escape.bin")]
    [InlineData("/tmp/escape.bin")]
    public void PathsLeadingOutOfTheDataFolderAreRefused(string path)
    {
        Assert.Throws<UnauthorizedAccessException>(() => GameNimboProxy.SaveFile(path, [1]));
        Assert.False(GameNimboProxy.TrySaveFile(path, [1]));
        Assert.False(GameNimboProxy.TryLoadFile(path, out _));
        Assert.False(GameNimboProxy.TryDeleteFile(path));
        Assert.False(File.Exists(Path.GetFullPath(path, _root)));
    }

    [Fact]
    public void TexturesRoundTripAsPngAndUndecodableBytesStillLoad()
    {
        var texture = new Texture2D(3, 2);
        texture.Fill(new Color32(10, 20, 30, 255));
        GameNimboProxy.SaveTexture2D("pic.png", texture);
        var loaded = GameNimboProxy.LoadTexture2D("pic.png");
        // Pixel (2, 1) is the last column and row of a 3 by 2 image, and the unequal sides would
        // reveal a swap.
        Assert.Equal((3, 2, new Color32(10, 20, 30, 255)), (loaded.Width, loaded.Height, loaded.GetPixel(2, 1)));

        Assert.True(GameNimboProxy.TryLoadRenderTexture("pic.png", out var target));
        Assert.Equal((3, 2, false), (target!.Width, target.Height, target.HasDepth));

        // Three bytes that are no image. The Try variant still returns true, with a 1 by 1
        // texture, so true means that the file was read, not that it was decoded; the plain call
        // throws.
        GameNimboProxy.SaveFile("junk.png", [1, 2, 3]);
        Assert.True(GameNimboProxy.TryLoadTexture2D("junk.png", out var junk));
        Assert.Equal((1, 1), (junk!.Width, junk.Height));
        Assert.Throws<InvalidDataException>(() => GameNimboProxy.LoadTexture2D("junk.png"));
    }

    [Fact]
    public void ARenderTargetIsSavedAtItsSize()
    {
        Assert.True(GameNimboProxy.TrySaveRenderTexture("target.png", new RenderTexture(5, 4)));
        Assert.Equal((5, 4), (GameNimboProxy.LoadTexture2D("target.png").Width, GameNimboProxy.LoadTexture2D("target.png").Height));
    }
}
