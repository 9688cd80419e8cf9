/*
 * Builds a running game, brings its HUD into a chosen state, resizes the window and measures what
 * stands on screen. The order matters in each test: buttons are raised and animations run out
 * first, then the screen size changes, then two steps pass before a rectangle is read. Rectangles
 * are in screen pixels with Y growing upwards, so YMax is a piece's top. The two broader tests
 * gather their findings in a list and assert once at the end, so one failing run names all the
 * pieces that break the rule.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>
/// The HUD's buttons, counters and columns keep clear of each other and of the window's edges in portrait,
/// square and landscape windows, with every bar button risen, the left column slid in and the buttons that come and go shown.
/// </summary>
[Collection("Game")]
public sealed class HudLayoutTests
{
    // Screen pixels two pieces keep between them at the least.
    private const float Gap = 4f;

    /// <summary>
    /// Sizes run from tall phone shapes through a square to wide windows. Each row gets its own
    /// game, so no layout carries over from one size to the next.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(600, 800)]
    [InlineData(720, 720)]
    [InlineData(800, 600)]
    [InlineData(960, 600)]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void Every_piece_keeps_clear_of_the_others_and_inside_the_window(int width, int height)
    {
        using var game = new HudGame(money: 10_000_000, firstGame: false);
        game.Below.UpMapBtn();
        game.Top.SetBtnPos("42");
        game.Run(2);

        // The hero call at the size it pops to.
        game.Top.btnSuperWorker.SceneObject.Parent!.Transform.LocalScale = new System.Numerics.Vector3(1.5f);
        game.Host.Runtime.Screen.Width = width;
        game.Host.Runtime.Screen.Height = height;
        game.Step(2);

        // Rectangles are taken here, after the resize has had its two steps. Piece also asserts
        // that each root is active, so a button that failed to appear stops the test instead of
        // dropping out of the comparison.
        var top = game.Top;
        var below = game.Below;
        var pieces = new List<(string Name, UiRect Rect)>
        {
            // A button whose caption hangs on a pill passes that pill as a second root, so the
            // caption's background counts as part of the piece.
            Piece("settings", top.btnSetting.SceneObject),
            Piece("account", top.btnAcc.SceneObject, Pill(top.txtAccount)),
            Piece("money", top.txtIncome.SceneObject.Parent!),
            Piece("coins", top.txtCoin.SceneObject.Parent!),
            Piece("diamonds", top.txtDiamond.SceneObject.Parent!),
            Piece("tickets", top.txtTicket.SceneObject.Parent!),
            Piece("lucky draw", top.btnLuckyDraw.SceneObject, Pill(top.txtLuckyDraw)),
            Piece("box", top.btnBox.SceneObject, Pill(top.txtBox)),
            Piece("shop", top.btnShop.SceneObject, Pill(top.txtShop)),
            Piece("tasks", top.btnTask.SceneObject, Pill(top.txtMission)),
            Piece("statistics", top.btnStatistics.SceneObject),
            Piece("advanced functions", top.btnAdvancedFunc.SceneObject),
            Piece("hero call", top.btnSuperWorker.SceneObject),
            Piece("worker upgrades", below.btnUpdateWorker.SceneObject),
            Piece("upgrade list", below.btnUpdateBuilding.SceneObject),
            Piece("maps", below.btnUnlockToNextLevel.SceneObject),
            Piece("capacity", below.bg1.SceneObject, below.BtnWorkerCapacity.SceneObject),
            Piece("hiring speed", below.bg2.SceneObject, below.BtnEmploySpeed.SceneObject),
            Piece("hire", below.btnEmploy.SceneObject),
        };

        var problems = new List<string>();
        foreach (var (name, r) in pieces)
        {
            // Edges need no gap: a piece flush with the window passes, one a fraction of a pixel
            // outside does not. The width test also catches a piece for which no image was
            // counted, since its box comes back with a negative width.
            if (r.Width <= 0 || r.X < 0 || r.Y < 0 || r.XMax > width || r.YMax > height)
            {
                problems.Add($"{name} {r} leaves the window");
            }
        }

        for (int i = 0; i < pieces.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no piece with itself: 19 pieces make
            // 171 pairs.
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i].Rect, pieces[j].Rect);
                // Two boxes collide when they overlap on both axes after widening by Gap. With
                // a.XMax at 100, a neighbour starting at 103 counts as touching horizontally (103
                // < 104), while one starting at 104 is clear. Boxes apart on either axis pass.
                if (a.X < b.XMax + Gap && b.X < a.XMax + Gap && a.Y < b.YMax + Gap && b.Y < a.YMax + Gap)
                {
                    problems.Add($"{pieces[i].Name} {a} touches {pieces[j].Name} {b}");
                }
            }
        }

        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Nothing_the_player_reads_on_the_bars_is_smaller_than_small_print()
    {
        using var game = new HudGame(money: 10_000_000, firstGame: false);
        game.Below.UpMapBtn();
        game.Below.UpBtnAndBG();
        game.Top.SetBtnPos("42");
        game.Run(2);
        game.Host.Runtime.Screen.Width = 540;
        game.Host.Runtime.Screen.Height = 960;
        game.Step(2);

        // Small print is 34 on the 1080-wide canvas: about 17 pixels on a 540 x 960 window.
        var texts = new List<Text>();
        var small = new List<string>();
        foreach (var bar in new[] { game.Top.SceneObject, game.Below.SceneObject })
        {
            texts.Clear();
            bar.GetComponentsInChildren(texts);
            foreach (var text in texts)
            {
                // The "$" drawn on a coin is part of the icon, not something to read.
                if (!text.SceneObject.ActiveInHierarchy || text.Value.Length == 0 || text.SceneObject.Name == "Dollar")
                {
                    continue;
                }

                // Both widths are in the text's own canvas units, so the window's scale plays no
                // part; one unit of slack absorbs rounding. A box of 200 accepts a preferred width
                // of 200.8 and reports 201.5.
                if (text.PreferredWidth > text.RectTransform.Rect.Width + 1f)
                {
                    small.Add($"{text.SceneObject.Name} \"{text.Value}\" does not fit its box ({text.PreferredWidth:F0} > {text.RectTransform.Rect.Width:F0})");
                }

                var rt = text.RectTransform;
                // Screen width over local width gives the scale in force on this text, including
                // that of its parents. At half scale a font size of 34 becomes 17 pixels, just
                // above the 16.9 limit. A box with no width yields 0 pixels and is reported rather
                // than dividing by zero.
                float pixels = text.FontSize * (rt.Rect.Width > 0f ? rt.ScreenRect.Width / rt.Rect.Width : 0f);
                if (pixels < 16.9f)
                {
                    small.Add($"{text.SceneObject.Name} \"{text.Value}\" is {pixels:F1} px");
                }
            }
        }

        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(720, 720, false)]
    [InlineData(800, 600, false)] // too narrow for the bar to hold them beside the hire button
    [InlineData(960, 600, true)]
    [InlineData(1280, 720, true)]
    [InlineData(2400, 1080, true)]
    public void In_a_wide_window_the_round_buttons_sit_on_the_bottom_bar_not_over_the_map(int width, int height, bool onBar)
    {
        using var game = new HudGame(money: 10_000_000, firstGame: false);
        game.Below.UpMapBtn();
        game.Run(2);
        game.Host.Runtime.Screen.Width = width;
        game.Host.Runtime.Screen.Height = height;
        game.Step(2);

        var strip = game.Below.SceneObject.FindChild("Strip")!.GetComponent<RectTransform>()!.ScreenRect;
        var below = game.Below;
        foreach (var button in new[] { below.btnUpdateWorker, below.btnUpdateBuilding, below.btnUnlockToNextLevel })
        {
            Assert.True(button.SceneObject.ActiveInHierarchy, button.SceneObject.Name);
            var r = button.RectTransform.ScreenRect;
            // On the bar, a button's top may not rise past the strip's top; otherwise its bottom
            // must stand at or above that top, with one pixel allowed for rounding.
            Assert.True(onBar ? r.YMax <= strip.YMax : r.Y >= strip.YMax - 1f, $"{width}x{height}: {button.SceneObject.Name} {r}, the bar's top at {strip.YMax}");
        }

        // Back to portrait: above the bar again.
        game.Host.Runtime.Screen.Width = 540;
        game.Host.Runtime.Screen.Height = 960;
        game.Step(2);
        // The strip is measured again because the earlier rectangle belongs to the previous window
        // size.
        strip = game.Below.SceneObject.FindChild("Strip")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(below.btnUnlockToNextLevel.RectTransform.ScreenRect.Y >= strip.YMax - 1f);
    }

    private static SceneObject Pill(Text caption) => caption.SceneObject.Parent!;

    /// <summary>The screen box around what the objects draw (shadows left out: they may run under a neighbour).</summary>
    private static (string, UiRect) Piece(string name, params SceneObject[] roots)
    {
        var images = new List<Image>();
        // Starting from inverted extremes lets the first image set all four sides. If none is
        // counted the box stays inverted, which the window check reports.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var root in roots)
        {
            Assert.True(root.ActiveInHierarchy, name + " is not shown");
            images.Clear();
            root.GetComponentsInChildren(images);
            foreach (var image in images)
            {
                // Invisible images would inflate the box: fully transparent ones and those whose
                // own X scale is zero are skipped along with shadows.
                if (image.SceneObject.Name == "Shadow" || image.Color.A <= 0f || image.Transform.LocalScale.X == 0f)
                {
                    continue;
                }

                var r = image.RectTransform.ScreenRect;
                (x0, y0, x1, y1) = (MathF.Min(x0, r.X), MathF.Min(y0, r.Y), MathF.Max(x1, r.XMax), MathF.Max(y1, r.YMax));
            }
        }

        return (name, new UiRect(x0, y0, x1 - x0, y1 - y0));
    }
}
