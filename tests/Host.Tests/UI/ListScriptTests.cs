/*
 * Drives ScrollableAreaController the way scripts do and checks what comes back to them. A
 * RecordingFacade runs Lua and records notifications, and the ListScene is built on that same
 * runner, so Lua can find the lists by their path under the canvas. One test feeds Lua tables to
 * LuaCell cells. The other places the content, ends a drag by hand and reads both the final
 * position and the recorded notification.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;
using Host.Shell;
using Host.UI;
using HostTestSupport;

namespace Host.Tests.UI;

/// <summary>Lists as the scripts drive them: Lua data and cells, snapping and what the scripts are told.</summary>
public sealed class ListScriptTests : IDisposable
{
    private readonly RecordingFacade _lua = new();
    private readonly ListScene _ui;

    public ListScriptTests()
    {
        _ui = new ListScene(_lua.Run);
        // The flag sits on a shared instance, so Dispose has to lower it again for the tests that
        // follow.
        UserCenter.instance.luaInit = true;
    }

    public void Dispose()
    {
        UserCenter.instance.luaInit = false;
        _lua.Dispose();
    }

    [Fact]
    public void ItemsFromTheScriptsReachTheirCellsAndEmptyCellsCallNothing()
    {
        // Three cells of 100 fill the 300 high view, while the pool holds five, so some cells stay
        // without an item in both fills.
        var list = _ui.List<ScrollableAreaController>(new Rect(100, 100, 300, 300), horizontal: false, c => c.autoInit = false, cellType: typeof(LuaCell));
        list.SceneObject.Name = "bag";
        // Callbacks are registered before the first fill because filling calls them at once,
        // without a frame in between. Two fills give 3 + 1 names but one completion call.
        _lua.DoString("""
            local list = SceneObject.Find('Canvas/bag'):GetComponent(ScrollableAreaController)
            shown, done = {}, 0
            local cells = list:GetCellsInPool()
            for i = 0, #cells - 1 do
              cells[i]:GetComponent(LuaCell):RegistCallBack(function(item) shown[#shown + 1] = item.name end)
            end
            list.initCompleteCallBack = function() done = done + 1 end
            list:InitializeWithLuaData({ { name = 'sword' }, { name = 'shield' }, { name = 'potion' } })
            list:InitializeWithLuaData({ { name = 'ring' } })
            """);

        Assert.Equal(5, list.GetPoolSize());
        Assert.Equal("sword shield potion ring", _lua.DoString("return table.concat(shown, ' ')"));
        Assert.Equal(1L, _lua.DoString("return done"));
        var cells = ListScene.InUse(list);
        Assert.Equal(["0", "unUse", "unUse", "unUse", "unUse"], cells.Select(c => c.Name));
        Assert.False(cells[1].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The columns are the last snapped position, the release position and the expected rest, with
    /// NaN for no snap and no notification. With a threshold of 50, leaving -300 for -270 is a move
    /// of 30 and returns, while -230 is a move of 70 and goes on to -200. The content can travel
    /// from 0 to -1500 (500 - 2000), so 1.5 and -1502 lie outside and stay put, as does a release
    /// that has not moved.
    /// </summary>
    [Theory]
    [InlineData(-300, -270, -300f)]
    [InlineData(-300, -230, -200f)]
    [InlineData(-300, -330, -300f)]
    [InlineData(-300, -370, -400f)]
    [InlineData(0, -40, 0f)]
    [InlineData(-1400, -1480, -1500f)]
    [InlineData(-300, -300, float.NaN)]
    [InlineData(0, 1.5f, float.NaN)]
    [InlineData(0, -1502, float.NaN)]
    public void ADragEndSnapsToTheNearerCellByTheDragsLengthAndTellsTheScripts(float lastSnap, float release, float expected)
    {
        // Five 100-wide cells in view, 20 items: the content is 2000 wide.
        var list = _ui.List<ScrollableAreaController>(new Rect(100, 100, 500, 100), horizontal: true, c =>
        {
            c.canSnap = true;
            c.activeValue = 50;
        });
        list.SceneObject.Name = "strip";
        var view = list.GetComponent<ScrollView>()!;
        // Without limits or inertia the scroll view does not shift the content itself, so its
        // final position comes from the snap alone.
        view.MovementType = MovementType.Unrestricted;
        view.Inertia = false;
        list.InitializeWithData(ListScene.Items(20));
        var content = view.Content!;
        // A first release makes lastSnap the position that the next drag is measured from. At 0
        // the list already rests there.
        if (lastSnap != 0)
        {
            Release(list, lastSnap);
        }

        // Drops the notification of that first release, so that only the second one is counted.
        _lua.Clear();
        Release(list, release);

        var ends = _lua.Named(ScrollableAreaController.EndDragNotification);
        if (float.IsNaN(expected))
        {
            Assert.Empty(ends);
            Assert.Equal(release, content.LocalPosition.X, 0.01f);
        }
        else
        {
            Assert.Equal(expected, content.LocalPosition.X, 0.01f);
            Assert.Equal($"{ScrollableAreaController.EndDragNotification} {new Vector3(expected, 0, 0)} strip (SceneObject)", Assert.Single(ends));
        }
    }

    /// <summary>
    /// Skips the mouse: it places the content, reports the end of a drag, then runs 30 frames so
    /// that the snap has come to rest before the position is read.
    /// </summary>
    private void Release(ScrollableAreaController list, float x)
    {
        list.setContentLocalPostion(new Vector3(x, 0, 0));
        list.OnEndDrag(new PointerEventData(EventSystem.Current));
        _ui.Frame(30);
    }
}
