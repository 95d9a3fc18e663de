/*
 * Runs value types such as Vector3, Color and Rect through scripts: creating them, using
 * operators, fields and methods, and moving them to and from a scene object's transform. The rules
 * under test are that a script works on its own copy and that a value of the wrong type is refused
 * with an argument error.
 */
using System.Numerics;
using Engine.Scene;

namespace Lua.Tests;

public sealed class ValueTypeTests
{
    /// <summary>
    /// Worked cases: 11 + 22 + 33 = 66; the centre of Rect(1, 2, 3, 4) has Y = 2 + 4 / 2 = 4; Red
    /// plus Blue adds alpha as well, 1 + 1 = 2, without clamping. The rotation case rounds to whole
    /// degrees because the angle goes through a quaternion and back.
    /// </summary>
    [Theory]
    [InlineData("local v = Vector3.New(1, 2, 3) + Vector3.New(10, 20, 30) return v.X + v.Y + v.Z", 66.0)]
    [InlineData("local v = Vector3.New(5, 5, 5) - Vector3.One return v.Y", 4.0)]
    [InlineData("local v = Vector3.New(1, 2, 3) * 2 return v.Z", 6.0)]
    [InlineData("local v = 3 * Vector2.New(1, 2) return v.Y", 6.0)]
    [InlineData("local v = -Vector2.New(1, 2) return v.X", -1.0)]
    [InlineData("return Vector3.New(1, 2, 3) == Vector3.New(1, 2, 3)", true)]
    [InlineData("return Vector3.New(1, 2, 3) == Vector3.New(1, 2, 4)", false)]
    [InlineData("return Vector3.New(3, 4, 0):Length()", 5.0)]
    [InlineData("return Vector3.Dot(Vector3.UnitX, Vector3.New(7, 1, 1))", 7.0)]
    [InlineData("local v = Vector3.New() v.X = 9 return v.X", 9.0)]
    [InlineData("return tostring(Vector2.New(1, 2))", "<1, 2>")]
    [InlineData("local c = Color.New(1, 0.5, 0, 1) * 2 return c.G", 1.0)]
    [InlineData("return Color.Red + Color.Blue == Color.New(1, 0, 1, 2)", true)]
    [InlineData("return Rect.New(0, 0, 10, 20):Contains(Vector2.New(5, 5))", true)]
    [InlineData("return Rect.New(1, 2, 3, 4).Center.Y", 4.0)]
    [InlineData("local q = Rotation.Euler(0, 90, 0) * Quaternion.Identity return math.floor(Rotation.ToEuler(q).Y + 0.5)", 90.0)]
    public void ScriptsCreateAndComputeWithValueTypes(string code, object expected)
    {
        using var host = new LuaHost();
        var result = host.Run(code);
        // A double stands for either kind of Lua number: math.floor gives an integer, which
        // arrives as a long, while a vector's length is a float. Four decimals leave room for
        // float rounding.
        if (expected is double d)
        {
            Assert.Equal(d, Convert.ToDouble(result), 4);
            return;
        }

        Assert.Equal(expected, result);
    }

    [Fact]
    public void ValueTypesCrossToTheHostByValue()
    {
        using var host = new LuaHost();
        var obj = new SceneObject("mover");
        // p is a copy, so p.X = 100 alone does not move the transform; the assignment writes the
        // sum back. From a position of zero that is (1 + 100, 2, 3).
        host.Server.DoString("function move(t) local p = t.LocalPosition p.X = 100 t.LocalPosition = Vector3.New(1, 2, 3) + p return t.LocalPosition end");

        var result = host.Server.Call("move", obj.Transform);

        Assert.Equal(new Vector3(101, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(101, 2, 3), result);
    }

    [Fact]
    public void AWrongValueTypeIsAnArgumentError()
    {
        using var host = new LuaHost();
        // The first argument is right and the second is not. The message gives Lua's type name for
        // what it got, not the name Vector2.
        Assert.Contains("Vector3 expected, got userdata", host.ErrorOf("Vector3.Dot(Vector3.One, Vector2.One)"));
    }
}
