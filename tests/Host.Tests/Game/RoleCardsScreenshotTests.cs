using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Skeletal;
using Engine.UI;
using Host.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>Role creation's job cards in a real window: a fan on a horizontal list, the chosen one rimmed.</summary>
public sealed class RoleCardsScreenshotTests
{
    private const string Facade = "Facade.Instance()";

    [Fact]
    public async Task The_jobs_are_a_fan_of_cards_that_bends_as_the_list_rolls_and_a_tap_chooses_one()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.StepUntil(() => game.InitPanelClosed, "the login screen did not open");
        game.Lua($"{Facade}:RetrieveMediator('LoginMediator'):Login()");
        game.StepUntilLua($"{Facade}:HasMediator('ServerListMediator')");
        game.Lua($"{Facade}:RetrieveMediator('ServerListMediator'):ChooseServer(1)");
        game.StepUntilLua($"{Facade}:HasMediator('RoleCreateMediator')");
        game.StepUntil(() => Cards().Count == 3, "the job cards were not made");
        game.StepUntil(() => true, "a frame");

        // Tapping the second card chooses the mage: the hero changes and the rim moves to it.
        var cards = Cards();
        cards[1].OnPointerClick(new PointerEventData(EventSystem.Current));
        game.StepUntil(() => Hero().Skeleton!.Skin!.Name == "mage", "the tap did not choose the mage");
        game.StepUntil(() => true, "a frame");
        var shot = game.Window.CaptureWindow();
        Shots.Save(shot, "role-cards.png");

        // On the arc: the middle card upright and lowest, the outer ones turned away from it and raised.
        var middle = Face(cards[1]);
        Assert.Equal(0f, Signed(middle.LocalEulerAngles.Z), 1f);
        Assert.Equal(-12.84f, Signed(Face(cards[0]).LocalEulerAngles.Z), 0.5f);
        Assert.Equal(12.84f, Signed(Face(cards[2]).LocalEulerAngles.Z), 0.5f);
        Assert.True(Face(cards[0]).AnchoredPosition.Y > middle.AnchoredPosition.Y + 15f, "the outer cards ride higher on the arc");
        Assert.True(Rim(cards[1]).ActiveSelf && !Rim(cards[0]).ActiveSelf && !Rim(cards[2]).ActiveSelf, "only the chosen card is rimmed");

        // Each card is drawn in its job's colour.
        var red = Pixel(shot, cards[0]);
        var blue = Pixel(shot, cards[1]);
        var green = Pixel(shot, cards[2]);
        Assert.True(red.R > red.G + 40 && red.R > red.B + 30, $"the swordsman's card is red, found {red}");
        Assert.True(blue.B > blue.R + 40, $"the mage's card is blue, found {blue}");
        Assert.True(green.G > green.R + 30 && green.G > green.B, $"the archer's card is green, found {green}");

        // Rolling the list bends the fan: the cards turn with their place.
        var before = Signed(Face(cards[0]).LocalEulerAngles.Z);
        game.Lua($"local list = {Facade}:RetrieveMediator('RoleCreateMediator').list list:setContentLocalPostion(Vector3.New(-60, 0, 0))");
        game.StepUntil(() => Signed(Face(cards[0]).LocalEulerAngles.Z) < before - 3f, "the fan did not bend as the list rolled");
    }

    private static SkeletonImage Hero() => SceneObject.Find("GameUI/RoleCreate/HeroStage/Hero")!.GetComponent<SkeletonImage>()!;

    private static List<CardItem> Cards() =>
        [.. SceneObject.Find("GameUI/RoleCreate/Jobs")!.GetComponentsInChildren<CardItem>().OrderBy(c => FrameFit.CentreOf(c).X)];

    private static RectTransform Face(CardItem card) => (RectTransform)card.cardItem!.Transform;

    private static SceneObject Rim(CardItem card) => card.cardItem!.Transform.Find("Rim")!.SceneObject;

    /// <summary>A point on the card's face away from its emblem, its name and its rim.</summary>
    private static Color32 Pixel(Texture2D shot, CardItem card)
    {
        var centre = FrameFit.CentreOf(Face(card));
        return shot.GetPixel((int)centre.X, (int)centre.Y - 40);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
