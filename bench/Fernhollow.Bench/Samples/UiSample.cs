/*
 * Builds one screen that exercises many UI controls at once and brings it into a pressed, animated
 * state without a user. Run registers Build as the scene's builder and hands the window to the
 * host, which can save a picture after a set number of frames. Build creates the controls in code
 * and ends by attaching a SampleDriver to the canvas, which presses the button through posted
 * input, starts the sparks and copies the button's state into a label. The rounded sprites are
 * drawn at run time by RoundedBox, which TestMapSample also uses for its HUD buttons.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Raylib_cs;
using Image = Fernhollow.Engine.UI.Image;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// A small screen built with the UI toolkit: a sliced panel, a filled progress bar and a radial fill, a clipped
/// scroll list, mixed Latin and CJK text, a toggle, a drop-down, particles and a button held down (pressed look).
/// <c>dotnet run --project bench/Fernhollow.Bench -- ui-sample [--screenshot PATH] [--frames N] [--spotlight]</c>
/// </summary>
public sealed class UiSample : ICustomRun
{
    public string Name => "ui-sample";

    public string Description => "UI toolkit sample window (--screenshot PATH saves a PNG and quits; --spotlight adds the tutorial spotlight)";

    public int Run(string[] args)
    {
        string? screenshot = null;
        bool spotlight = args.Contains("--spotlight");
        int frames = 45;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--screenshot")
            {
                screenshot = Path.GetFullPath(args[i + 1]);
            }
            else if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n))
            {
                // The driver presses the button on its fifth tick, so a very small number can
                // capture the screen before the pressed look appears.
                frames = Math.Max(2, n);
            }
        }

        using var runtime = new Runtime();
        runtime.Scenes.Register(0, "UiSample", _ => Build(runtime, spotlight));
        runtime.Scenes.LoadScene(0);
        var options = new WindowOptions
        {
            Title = "Fernhollow UI sample",
            FontsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts"),
            ScreenshotPath = screenshot,
            ScreenshotFrames = frames,
        };
        return new WindowHost().Run(runtime, options);
    }

    /// <summary>Builds the sample screen into the active scene.</summary>
    public static void Build(Runtime runtime, bool spotlight = false)
    {
        // The 22-pixel border exceeds the corner radius of 16, so a panel of any larger size keeps
        // its corners and outline undistorted while the 20 pixels between the borders stretch.
        var panelSprite = Sprite.Whole(TextureAsset.Generated("sample/panel", 64, 64, () => RoundedBox(64, 16, new Color(250, 246, 235, 255), new Color(120, 84, 40, 255)))).WithBorder(22, 22, 22, 22);
        var barSprite = Sprite.Whole(TextureAsset.Generated("sample/bar", 32, 32, () => RoundedBox(32, 14, new Color(255, 255, 255, 255), new Color(255, 255, 255, 255)))).WithBorder(14, 14, 14, 14);
        var buttonSprite = Sprite.Whole(TextureAsset.Generated("sample/button", 64, 64, () => RoundedBox(64, 22, new Color(255, 255, 255, 255), new Color(200, 200, 200, 255)))).WithBorder(26, 26, 26, 26);
        var dot = Sprite.Whole(TextureAsset.Generated("sample/dot", 32, 32, () => Raylib.GenImageGradientRadial(32, 32, 0.2f, Color.White, new Color(255, 255, 255, 0))));

        var canvas = Ui.CreateCanvas("StaticCanvas");
        var root = canvas.SceneObject;
        Ui.CreateStretched("bg", root).SceneObject.AddComponent<Image>().Color = Rgba.FromBytes(44, 92, 120);

        var panel = Ui.CreateImage("Panel", root, new Vector2(940, 1560), new Vector2(0, -40), sprite: panelSprite);
        var p = panel.SceneObject;
        var title = Ui.CreateText("Title", p, "Toolkit sample", 64, new Vector2(860, 90), new Vector2(0, 690));
        title.Color = Rgba.FromBytes(90, 60, 30);

        // Mixed-language money line.
        var money = Ui.CreateText("Money", p, "InLand_A1 $1.2K 金幣 金币", 56, new Vector2(860, 80), new Vector2(0, 590));
        money.Color = Rgba.FromBytes(40, 40, 40);

        // Progress bar: sliced track, horizontally filled bar, label.
        var track = Ui.CreateImage("Track", p, new Vector2(760, 64), new Vector2(-60, 480), Rgba.FromBytes(90, 70, 50), barSprite);
        var fill = Ui.CreateImage("Fill", track.SceneObject, new Vector2(760, 64), default, Rgba.FromBytes(90, 200, 80), barSprite);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.1f;
        // Bar and counter both run for 0.5 seconds and end together at 0.65 and 65%. The two
        // targets are set separately, so change them as a pair.
        fill.TweenFill(0.65f, 0.5f).SetEase(Ease.OutCubic);
        var pct = Ui.CreateText("Pct", track.SceneObject, "0%", 40, new Vector2(760, 64));
        Tweening.Counter(0, 65, 0.5f, n => pct.Value = n + "%");

        // A radial cooldown fill beside the bar.
        var disc = Sprite.Whole(TextureAsset.Generated("sample/disc", 64, 64, () => RoundedBox(64, 31, new Color(255, 255, 255, 255), new Color(160, 110, 20, 255))));
        var ring = Ui.CreateImage("Cooldown", p, new Vector2(90, 90), new Vector2(380, 480), Rgba.FromBytes(250, 190, 60), disc);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;

        // A scroll list clipped by its viewport, scrolled a little so rows are cut at the edges.
        var view = Ui.CreateImage("Scroll", p, new Vector2(820, 620), new Vector2(0, 90), Rgba.FromBytes(230, 222, 205), barSprite);
        view.SceneObject.AddComponent<RectMask>();
        var content = Ui.CreateRect("Content", view.SceneObject, Vector2.Zero);
        // Both anchors lie on the viewport's top edge and the pivot is at the top, so the content
        // takes the viewport's width and grows downwards as rows are added.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var list = content.SceneObject.AddComponent<VerticalList>();
        list.Spacing = 12;
        list.PaddingTop = list.PaddingBottom = 12;
        list.PaddingLeft = list.PaddingRight = 16;
        string[] names = ["InLand", "SeaSide", "City"];
        for (int i = 0; i < 12; i++)
        {
            var row = Ui.CreateImage($"Row{i}", content.SceneObject, new Vector2(0, 110), default, i % 2 == 0 ? Rgba.FromBytes(255, 252, 244) : Rgba.FromBytes(246, 238, 222), barSprite);
            // Names repeat every three rows while the number runs on: i = 4 gives SeaSide_A5 and
            // $7.5K.
            var label = Ui.CreateText("Label", row.SceneObject, $"{names[i % 3]}_A{i + 1}   ${(i + 1) * 1.5:0.0}K   收益 產量", 42, Vector2.Zero, alignment: TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(left: 30, right: 30);
            label.Color = Rgba.FromBytes(60, 50, 40);
        }

        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        // The rows are laid out before the content is moved. Twelve rows need 12 * 110 + 11 * 12 +
        // 24 = 1476 units against a viewport of 620. Moving up by 70 leaves 52 units of the first
        // row in view, as it began 12 below the top, and the bottom edge cuts the sixth.
        list.Rebuild();
        content.AnchoredPosition = new Vector2(0, 70);

        // A toggle and a drop-down.
        var toggle = Ui.CreateControl<Toggle>("Sound", p, new Vector2(80, 80), new Vector2(-360, -330), Rgba.FromBytes(255, 255, 255), barSprite);
        var check = Ui.CreateImage("Check", toggle.SceneObject, new Vector2(50, 50), default, Rgba.FromBytes(60, 170, 70), barSprite);
        toggle.Graphic = check;
        toggle.IsOn = true;
        Ui.CreateText("SoundLabel", p, "Sound 音效", 40, new Vector2(300, 80), new Vector2(-160, -330), TextAnchor.MiddleLeft).Color = Rgba.FromBytes(60, 50, 40);
        var dropdown = Ui.CreateControl<Dropdown>("Language", p, new Vector2(300, 80), new Vector2(230, -330), Rgba.FromBytes(255, 255, 255), barSprite);
        dropdown.Options.AddRange(["简体中文", "繁體中文", "English"]);
        dropdown.CaptionText = Ui.CreateText("Caption", dropdown.SceneObject, "", 40, new Vector2(300, 80));
        dropdown.CaptionText.Color = Rgba.FromBytes(40, 40, 40);

        // The button, shown in its pressed state: the sample presses it with posted pointer input and holds.
        var button = Ui.CreateControl<SampleButton>("BtnUpgrade", p, new Vector2(520, 150), new Vector2(0, -560), Rgba.FromBytes(255, 170, 40), buttonSprite);
        // Without a fade the pressed colour shows at once, so a saved picture cannot catch it
        // halfway.
        button.Colors.FadeDuration = 0f;
        var caption = Ui.CreateText("Caption", button.SceneObject, "Upgrade 升级", 56, new Vector2(520, 150));
        caption.Color = Rgba.White;
        Ui.CreateText("State", p, "", 34, new Vector2(600, 50), new Vector2(0, -455)).Color = Rgba.FromBytes(120, 90, 60);

        var sparks = Ui.CreateRect("Sparks", p, new Vector2(10, 10), new Vector2(0, -560)).SceneObject.AddComponent<UiParticles>();
        sparks.Sprite = dot;
        sparks.Color = Rgba.FromBytes(255, 230, 120);
        sparks.StartSize = 40;
        sparks.EndSize = 10;
        sparks.Lifetime = 1.4f;
        sparks.MinSpeed = 250;
        sparks.MaxSpeed = 450;
        sparks.Gravity = new Vector2(0, -300);
        sparks.BurstCount = 30;

        if (spotlight)
        {
            // The tutorial spotlight: the screen dimmed except a circle around the button.
            var mask = Ui.CreateStretched("GuideMask", root).SceneObject.AddComponent<Image>();
            mask.Color = new Rgba(0f, 0f, 0f, 0.6f);
            mask.Material = new UiMaterial(UiEffect.CircleCutout);
            // The button's centre is a screen point and has to be converted to canvas units for
            // the mask. It is worked out once here, so the hole does not follow a button that
            // moves later.
            var centre = canvas.ScreenToCanvas(UiTestDriver.CenterOf(button.SceneObject));
            mask.Material.SetVector("_Center", new Vector4(centre, 0, 0));
            mask.Material.SetFloat("_Slider", 300f);
        }

        var driver = root.AddComponent<SampleDriver>();
        driver.Button = button;
        driver.Sparks = sparks;
        // The label is looked up by the name given to it above; renaming it there makes this line
        // fail on null. The driver's three properties have no usable defaults and must be set
        // before its first Tick.
        driver.StateText = p.FindChild("State")!.GetComponent<Text>()!;
    }

    /// <summary>A square picture with rounded corners, a fill and a 4-pixel outline: the nine-slice source.</summary>
    internal static unsafe Raylib_cs.Image RoundedBox(int size, int radius, Color fill, Color outline)
    {
        // Starts fully transparent so that the corners stay clear. The outline colour is drawn
        // first as a full-size shape and the fill over it, inset by 4: for size 64 and radius 16
        // the inner shape is 56 wide with radius 12, leaving an even rim. The other order would
        // cover the fill.
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        DrawRounded(&image, 0, size, radius, outline);
        DrawRounded(&image, 4, size - 8, Math.Max(1, radius - 4), fill);
        return image;
    }

    /// <summary>
    /// Joins two crossing rectangles and four corner circles into one shape. The right and bottom
    /// centres subtract 1 because pixels count from 0: for size 64 and r 16 the centre is 47, and
    /// 47 + 16 reaches the last pixel, 63. r must not exceed half the size, or the rectangles get a
    /// negative side.
    /// </summary>
    private static unsafe void DrawRounded(Raylib_cs.Image* image, int at, int size, int r, Color c)
    {
        Raylib.ImageDrawRectangle(image, at + r, at, size - (2 * r), size, c);
        Raylib.ImageDrawRectangle(image, at, at + r, size, size - (2 * r), c);
        Raylib.ImageDrawCircle(image, at + r, at + r, r, c);
        Raylib.ImageDrawCircle(image, at + size - r - 1, at + r, r, c);
        Raylib.ImageDrawCircle(image, at + r, at + size - r - 1, r, c);
        Raylib.ImageDrawCircle(image, at + size - r - 1, at + size - r - 1, r, c);
    }

    /// <summary>A plain button for the sample: tinted by state, shows its state in a label.</summary>
    private sealed class SampleButton : Selectable, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    /// <summary>Holds the button down from the fifth frame on, with a burst of sparks, and shows its state.</summary>
    private sealed class SampleDriver : Component
    {
        private int frame;
        /// <summary>
        /// Starts outside the named states so that the first Tick sees a difference and fills the
        /// label.
        /// </summary>
        private SelectionState shown = (SelectionState)(-1);

        public SampleButton Button { get; set; } = null!;

        public UiParticles Sparks { get; set; } = null!;

        public Text StateText { get; set; } = null!;

        protected override void Tick(float dt)
        {
            frame++;
            if (frame == 5)
            {
                // The test for exactly 5 posts this once, and no release follows, so the button
                // stays held. The centre is taken now rather than in Build, so it reflects where
                // the button stands at this moment.
                Runtime.Input.PostPointerDown(UiTestDriver.CenterOf(Button.SceneObject));
                Sparks.Play();
            }

            // The state is polled because the press reaches the button through the input system;
            // writing only on a change avoids setting the text in every frame.
            if (Button.CurrentSelectionState != shown)
            {
                shown = Button.CurrentSelectionState;
                StateText.Value = "Button state: " + shown;
            }
        }
    }
}
