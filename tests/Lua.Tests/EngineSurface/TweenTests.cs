/*
 * Starts tweens in Lua, steps the host by whole frames and reads the result back with further
 * scripts. A frame is 1/60 s, so the frame counts set how far a tween has run. Values that a later
 * Run call reads are Lua globals, since a local ends with its chunk.
 */
namespace Lua.Tests.EngineSurface;

/// <summary>Tweens started from Lua run on the host's clock and call back into Lua.</summary>
public sealed class TweenTests
{
    [Fact]
    public void ATransformTweenMovesTheObjectWithTheChosenEaseAndReportsCompletion()
    {
        using var host = new LuaHost();
        host.Run("""
            hero = SceneObject.New('hero')
            done = 0
            tween = TransformTweens.LocalMove(hero.Transform, Vector3.New(10, 0, 0), 1)
            tween.Ease = Ease.Linear
            tween.Completed = function() done = done + 1 end
            """);

        // 30 frames are 0.5 s, half of the one-second tween, so linear ease gives about 5 of 10.
        // The check allows for rounding to one decimal.
        host.Runner.StepFrames(30);
        Assert.Equal(5.0, Assert.IsType<double>(host.Run("return hero.Transform.LocalPosition.X")), 1);
        Assert.Equal(0L, host.Run("return done"));

        // 70 frames in all, about 1.17 s, run past the end: the position must rest at exactly 10
        // and the callback must have run once, not once per extra frame.
        host.Runner.StepFrames(40);
        Assert.Equal(10.0, host.Run("return hero.Transform.LocalPosition.X"));
        Assert.Equal(1L, host.Run("return done"));
        Assert.Equal(true, host.Run("return tween.IsComplete"));
    }

    [Fact]
    public void AValueTweenReadsAndWritesThroughLuaFunctions()
    {
        using var host = new LuaHost();
        host.Run("""
            level = 0
            local t = Tweens.To(function() return level end, function(v) level = v end, 8, 0.5)
            t.Ease = Ease.Linear
            colour = Color.New(0, 0, 0, 1)
            Tweens.To(function() return colour end, function(c) colour = c end, Color.New(1, 1, 1, 1), 0.5)
            """);

        // 40 frames are about 0.67 s, beyond both 0.5 s tweens, so the end values are exact and
        // the second tween's ease does not matter.
        host.Runner.StepFrames(40);

        Assert.Equal(8.0, host.Run("return level"));
        Assert.Equal(1.0, host.Run("return colour.R"));
    }

    [Fact]
    public void APathTweenTakesItsWaypointsAsALuaSequence()
    {
        using var host = new LuaHost();
        host.Run("""
            walker = SceneObject.New('walker')
            local t = TransformTweens.LocalPath(walker.Transform, { Vector3.New(4, 0, 0), Vector3.New(4, 3, 0) }, 1)
            t.Ease = Ease.Linear
            """);

        // About 1.17 s of a one-second path, so the walker stands on the last waypoint, (4, 3).
        host.Runner.StepFrames(70);

        Assert.Equal("4,3", host.Run("local p = walker.Transform.LocalPosition return string.format('%g,%g', p.X, p.Y)"));
    }
}
