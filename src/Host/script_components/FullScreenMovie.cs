using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Engine.Video;
using Host.Scene;

namespace Host.ScriptComponents;

/// <summary>
/// One movie over a black screen, on its own object that removes itself when the movie ends,
/// fails, or the screen is touched.
/// </summary>
internal sealed class FullScreenMovie : Component
{
    private const int BackdropOrder = short.MaxValue - 1;

    private VideoPlayer? _player;

    /// <summary>Plays a movie of the streaming folder; names leading out of that folder are refused.</summary>
    public static FullScreenMovie Play(string videoName)
    {
        var source = ContainedPath.Resolve(Application.StreamingPath, videoName);
        var obj = new SceneObject(nameof(FullScreenMovie));
        AddBackdrop(obj);
        var movie = obj.AddComponent<FullScreenMovie>();
        var player = obj.AddComponent<VideoPlayer>();
        player.FullScreen = true;
        player.Source = source;
        player.EndReached += movie.Finish;
        player.ErrorReceived += movie.Fail;
        movie._player = player;
        player.Play();
        return movie;
    }

    protected override void OnUpdate()
    {
        if (PrimaryPointer.WentDown(out _))
        {
            _player?.Stop();
            Destroy(SceneObject);
        }
    }

    private static void AddBackdrop(SceneObject obj)
    {
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = BackdropOrder;
        var black = new SceneObject("Backdrop", rectTransform: true);
        black.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var rect = black.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        black.AddComponent<Image>().Color = Color.Black;
    }

    private void Finish(VideoPlayer player) => Destroy(SceneObject);

    private void Fail(VideoPlayer player, string reason)
    {
        Log.Error("PlayCG: " + reason);
        Destroy(SceneObject);
    }
}
