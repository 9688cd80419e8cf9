using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

/// <summary>
/// The rows at the screen's bottom an opaque bar hides, which the world is not drawn under: only a bar that hides
/// them for certain counts.
/// </summary>
public sealed class HiddenBottomRowsTests
{
    public static TheoryData<string, float> Bars => new()
    {
        // 1100 x 270 canvas units from 30 below the bottom edge, at scale 0.5: x -5 to 545, y -15 to 120.
        { "plain", 119f },
        { "sliced", 103f }, // less its top border, 32 units at scale 0.5
        { "slid down", 69f },
        { "see-through", 0f },
        { "faded group", 0f },
        { "narrower than the screen", 0f },
        { "clear of the bottom edge", 0f },
        { "hidden", 0f },
        { "stretched picture", 0f },
        { "masked", 0f },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void OnlyABarThatSurelyHidesTheRowsCounts(string bar, float rows)
    {
        using var f = new UiFixture();
        var group = Ui.CreateRect("Group", f.Canvas.SceneObject, new Vector2(1080, 1920)).SceneObject;
        var image = Ui.CreateImage("Bar", group, new Vector2(1100, 270), Vector2.Zero, Rgba.White);
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0, -30);
        var picture = TextureAsset.Generated("bar", 64, 64, () => default);
        switch (bar)
        {
            case "sliced":
                image.Sprite = new Sprite(picture, 0, 0, 64, 64, new Vector4(32));
                image.Type = ImageType.Sliced;
                break;
            case "slid down":
                rt.AnchoredPosition = new Vector2(0, -130);
                break;
            case "see-through":
                image.Color = Rgba.White with { A = 0.9f };
                break;
            case "faded group":
                group.AddComponent<CanvasGroup>().Alpha = 0.5f;
                break;
            case "narrower than the screen":
                rt.SizeDelta = new Vector2(1000, 270);
                break;
            case "clear of the bottom edge":
                rt.AnchoredPosition = new Vector2(0, 40);
                break;
            case "hidden":
                group.SetActive(false);
                break;
            case "stretched picture":
                image.Sprite = Sprite.Whole(picture);
                break;
            case "masked":
                group.AddComponent<RectMask>();
                break;
        }

        f.Step();
        Assert.Equal(rows, image.HiddenBottomRows());
    }
}
