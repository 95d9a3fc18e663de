/*
 * Drives UIUVAnimation frame by frame and reads the tile it shows from the image's UvRect.
 * NewSheet builds a sheet of four columns and two rows, so a tile measures 0.25 x 0.5 and the top
 * row sits at y = 0.5. Each step lasts exactly one animation interval, which makes one step equal
 * one tick. The tests cover the start modes, looping, real time against game time, and the
 * direction of the rows.
 */
using Engine.Loop;
using Engine.Maths;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public sealed class UVAnimationTests : IDisposable
{
    /// <summary>
    /// Used both as the step length and as the animation's interval, so the two must stay equal.
    /// The 0.25 in the expected rects is one column out of four and does not depend on it.
    /// </summary>
    private const float Interval = 0.25f;

    private readonly WidgetCanvas _ui = new();

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0; left that way, it would hold still
        // the animations of later tests.
        Time.TimeScale = 1f;
        _ui.Dispose();
    }

    [Fact]
    public void A_four_by_two_sheet_shows_each_frame_before_advancing_runs_two_passes_and_stops()
    {
        var (animation, image) = NewSheet(UVAnimationStartMode.OnStart);
        Assert.Equal(new Rect(0, 0.5f, 0.25f, 0.5f), image.UvRect);

        // One tick per frame: the top row left to right, then the bottom row, twice over.
        var shown = new List<(float, float)>();
        // The count check lets the loop take its first step even if the animation is not yet
        // playing, as OnStart has had no frame to run in.
        while (animation.IsPlaying || shown.Count == 0)
        {
            _ui.Run.Step(Interval);
            shown.Add((image.UvRect.X, image.UvRect.Y));
            Assert.True(shown.Count < 100, "the animation never stopped");
        }

        (float, float)[] pass = [(0, 0.5f), (0.25f, 0.5f), (0.5f, 0.5f), (0.75f, 0.5f), (0, 0), (0.25f, 0), (0.5f, 0), (0.75f, 0)];
        Assert.Equal([.. pass, .. pass], shown);
        // One more step after the stop must leave the last tile in view, neither wrapping round
        // nor going blank.
        _ui.Run.Step(Interval);
        Assert.Equal(new Rect(0.75f, 0, 0.25f, 0.5f), image.UvRect);

        // The passes are not counted again, so playing once more runs the sheet once from its start.
        animation.Play();
        shown.Clear();
        while (animation.IsPlaying && shown.Count < 100)
        {
            _ui.Run.Step(Interval);
            shown.Add((image.UvRect.X, image.UvRect.Y));
        }

        Assert.Equal(pass, shown);
    }

    [Fact]
    public void An_animation_started_on_enable_starts_again_from_its_first_frame()
    {
        var (animation, image) = NewSheet(UVAnimationStartMode.OnEnable);
        animation.IsLoop = true;
        _ui.Run.Step(Interval);
        _ui.Run.Step(Interval);
        _ui.Run.Step(Interval);
        // The first tick shows tile 0 rather than skipping it, so three ticks end on the third
        // tile, at x = 2 * 0.25 = 0.5.
        Assert.Equal((0.5f, 0.5f), (image.UvRect.X, image.UvRect.Y));

        animation.Enabled = false;
        animation.Enabled = true;
        _ui.Run.Step(Interval);
        Assert.Equal((0f, 0.5f), (image.UvRect.X, image.UvRect.Y));
        Assert.True(animation.IsPlaying);
    }

    [Fact]
    public void Game_time_holds_a_paused_animation_and_real_time_moves_one_that_asks_for_it()
    {
        var (scaled, scaledImage) = NewSheet(UVAnimationStartMode.OnStart);
        var (unscaled, unscaledImage) = NewSheet(UVAnimationStartMode.OnStart);
        unscaled.UnscaledTime = true;
        _ui.Run.Step(Interval);
        // Time is stopped only after one normal step, so both animations have started and show
        // their first tile.
        Time.TimeScale = 0f;
        _ui.Run.Step(Interval);
        _ui.Run.Step(Interval);

        // The first tick shows the first frame; the paused one stays there, the other shows two more.
        Assert.Equal(0f, scaledImage.UvRect.X);
        Assert.Equal(0.5f, unscaledImage.UvRect.X);
        Assert.True(scaled.IsPlaying && unscaled.IsPlaying);
    }

    [Fact]
    public void Rows_from_the_bottom_start_at_the_bottom_row()
    {
        var (animation, image) = NewSheet(UVAnimationStartMode.None, UVAnimationDirection.LeftDownToRightTop);
        Assert.Equal(new Rect(0, 0, 0.25f, 0.5f), image.UvRect);
        animation.Play();
        // Four ticks use up the bottom row, and the fifth moves to the start of the row above, at
        // (0, 0.5).
        for (var i = 0; i < 5; i++)
        {
            _ui.Run.Step(Interval);
        }

        Assert.Equal((0f, 0.5f), (image.UvRect.X, image.UvRect.Y));
    }

    private (UIUVAnimation Animation, RawImage Image) NewSheet(UVAnimationStartMode mode, UVAnimationDirection direction = UVAnimationDirection.LeftTopToRightDown)
    {
        var image = _ui.Add<RawImage>("sheet", 0, 0, 64, 64);
        // The object is inactive while the component is added and filled in, so its enable and
        // start steps see the final tile counts, mode and direction. Activating it already sets
        // the first tile's rect, which tests read before any step.
        image.SceneObject.SetActive(false);
        var animation = image.SceneObject.AddComponent<UIUVAnimation>();
        (animation.TileX, animation.TileY, animation.InervalTime) = (4, 2, Interval);
        (animation.UVStartMode, animation.UVDirection) = (mode, direction);
        image.SceneObject.SetActive(true);
        return (animation, image);
    }
}
