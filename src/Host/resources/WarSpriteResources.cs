using Engine.Rendering;
using Engine.Scene;

namespace Host.Resources;

/// <summary>Sprites of battle numbers, buffs and role icons set in the scene; scripts read them.</summary>
public sealed class WarSpriteResources : Component
{
    public Sprite[] redNumber = [];
    public Sprite[] greenNumber = [];
    public Sprite[] bigGreenNumber = [];
    public Sprite[] yellowNumber = [];
    public Sprite[] whiteNumber = [];
    public Sprite[] blueNumber = [];
    public Sprite[] buffUpSprite = [];
    public Sprite[] buffDownSprite = [];
    public Sprite[] otherSprite = [];
    public Sprite[] moveOrderSprite = [];
    public Sprite[] roleHeadIconBig = [];
    public Sprite[] roleHeadIcon = [];
}
