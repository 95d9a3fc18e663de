/*
 * Plays a video on a VideoPlayer component and turns its events into script notifications through
 * LuaManager. PlayCGWithUrl and PlayCG subscribe the handlers before setting the source and
 * starting, so early events are heard; Clear detaches them, stops playback and empties the source.
 * Each play adds its handlers again, so Clear belongs between two plays, or one event notifies the
 * scripts twice.
 */
using Engine.Scene;
using Engine.Services;
using Engine.Video;
using Host.Shell;

namespace Host.Device;

/// <summary>Plays full-screen clips on the object's video player and tells the scripts how it went.</summary>
public sealed class MoviePlayer : Component
{
    public const string CMD_CLOSE_MOVIE_LOADING = "CMD_CLOSE_MOVIE_LOADING";
    public const string CMD_CG_PLAY_COMPLETE_COMPLETE = "CMD_CG_PLAY_COMPLETE_COMPLETE";
    public const string CMD_CG_PLAY_ERROR = "CMD_CG_PLAY_ERROR";

    public VideoPlayer? videoPlayer;

    public void PlayCGWithUrl(string path)
    {
        var player = Player();
        player.Prepared += OnPrepared;
        player.EndReached += OnEnd;
        player.ErrorReceived += OnError;
        player.Source = path;
        player.Play();
    }

    /// <summary>Plays a clip shipped with the application: Video/NAME.mp4 under the streaming folder.</summary>
    public void PlayCG(string name)
    {
        var player = Player();
        // Prepared is not subscribed here, so only PlayCGWithUrl leads to CMD_CLOSE_MOVIE_LOADING.
        player.EndReached += OnEnd;
        player.ErrorReceived += OnError;
        player.Source = Application.StreamingPath + "/Video/" + name + ".mp4";
        player.Play();
    }

    public void Clear()
    {
        var player = Player();
        // The handlers go before Stop, so an event raised while stopping cannot reach the scripts;
        // removing one that was not added does nothing.
        player.Prepared -= OnPrepared;
        player.EndReached -= OnEnd;
        player.ErrorReceived -= OnError;
        player.Stop();
        player.Source = string.Empty;
    }

    protected override void OnCreate() => videoPlayer ??= GetComponent<VideoPlayer>();

    private VideoPlayer Player() => videoPlayer ??= GetComponent<VideoPlayer>() ?? SceneObject.AddComponent<VideoPlayer>();

    private void OnPrepared(VideoPlayer player) => LuaManager.Instance.SendNotification(CMD_CLOSE_MOVIE_LOADING);

    private void OnEnd(VideoPlayer player) => LuaManager.Instance.SendNotification(CMD_CG_PLAY_COMPLETE_COMPLETE);

    private void OnError(VideoPlayer player, string message) => LuaManager.Instance.SendNotification(CMD_CG_PLAY_ERROR);
}
