using System.Numerics;
using System.Text;
using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.UI;
using Button = Fernhollow.UI.Button;

namespace Fernhollow.DevTest;

/// <summary>
/// The screen of a developer scene: a title ribbon, a status line, the scene's controls in rows at the bottom, and a
/// panel with the last log lines of the run, so what the scene's components write is seen as well as logged.
/// </summary>
public sealed class DevTestPage : Component
{
    public const string CanvasName = "DevTestCanvas";
    public const int ShownLines = 15;

    private static readonly Vector2 ControlSize = new(320f, 110f);

    private readonly Queue<string> lines = new();
    private readonly object gate = new();
    private bool changed;
    private bool adLines;
    private int shownLines = ShownLines;
    private int controls;

    public Text TxtTitle { get; private set; } = null!;

    /// <summary>The scene's own status line under the title.</summary>
    public Text TxtStatus { get; private set; } = null!;

    public Text TxtLog { get; private set; } = null!;

    /// <summary>
    /// The page's canvas. <paramref name="opaque"/> paints a background (scenes without a world); a scene with a
    /// world gets a shorter log at the bottom, out of the view's middle. <paramref name="adLines"/> shows the ad
    /// layer's lines too (the ad networks load for every scene).
    /// </summary>
    public static DevTestPage Build(string title, bool opaque, bool adLines = false)
    {
        var canvas = Ui.CreateCanvas(CanvasName, sortOrder: 20).SceneObject;
        if (opaque)
        {
            var back = Ui.CreateStretched("Background", canvas).SceneObject.AddComponent<Image>();
            back.Color = Rgba.FromBytes(46, 112, 92);
            back.RaycastTarget = false;
        }

        var page = canvas.AddComponent<DevTestPage>();
        page.adLines = adLines;
        page.shownLines = opaque ? ShownLines : ShownLines / 2;
        var ribbon = UiWidgets.Ribbon("Ribbon", canvas, new Vector2(900f, 120f), new Vector2(0f, 860f), UiLook.Orange, UiLook.OrangeEdge);
        page.TxtTitle = UiWidgets.Label("TxtTitle", ribbon.SceneObject, title, 64f, new Vector2(860f, 110f), Vector2.Zero, UiLook.Cream);
        page.TxtStatus = UiWidgets.Label("TxtStatus", canvas, string.Empty, 44f, new Vector2(1000f, 80f), new Vector2(0f, 740f), UiLook.Cream);
        page.TxtStatus.Outline = Rgba.FromBytes(30, 30, 30);
        var cardSize = opaque ? new Vector2(1000f, 620f) : new Vector2(1000f, 330f);
        var card = UiWidgets.Card("LogCard", canvas, cardSize, opaque ? new Vector2(0f, 330f) : new Vector2(0f, -760f), color: Rgba.FromBytes(255, 246, 229, 230));
        page.TxtLog = UiWidgets.Label("TxtLog", card.SceneObject, string.Empty, 30f, cardSize - new Vector2(40f, 30f), Vector2.Zero, Rgba.FromBytes(60, 50, 40), TextAnchor.UpperLeft);
        page.TxtLog.Wrap = true;
        page.TxtLog.TruncateVertically = true;
        return page;
    }

    /// <summary>A button in the next free place of the rows, calling <paramref name="onClick"/>.</summary>
    public Button AddButton(string name, string label, Action onClick)
    {
        var look = UiWidgets.Button(name, SceneObject, ControlSize, NextPlace(), UiLook.Green, UiLook.GreenEdge);
        UiWidgets.Label("Label", look.Content, label, 38f, ControlSize - new Vector2(16f, 30f), Vector2.Zero, UiLook.Cream);
        look.Button.onClick.AddListener(onClick);
        return look.Button;
    }

    /// <summary>A switch in the next free place, in <paramref name="group"/> when given, calling <paramref name="onChanged"/>.</summary>
    public Toggle AddToggle(string name, string label, ToggleGroup? group, Action<bool> onChanged)
    {
        var back = Ui.CreateImage(name, SceneObject, ControlSize, NextPlace(), UiLook.Cream, UiArt.Round);
        back.Type = ImageType.Sliced;
        var ring = Ui.CreateImage("Ring", back.SceneObject, new Vector2(72f, 72f), new Vector2(-110f, 0f), UiLook.Grey, UiArt.Circle);
        ring.RaycastTarget = false;
        var mark = Ui.CreateImage("Mark", back.SceneObject, new Vector2(56f, 56f), new Vector2(-110f, 0f), UiLook.Orange, UiArt.Circle);
        mark.RaycastTarget = false;
        UiWidgets.Label("Label", back.SceneObject, label, 34f, new Vector2(200f, 80f), new Vector2(40f, 0f), Rgba.FromBytes(60, 50, 40));
        var toggle = back.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(false);
        toggle.OnValueChanged = onChanged;
        return toggle;
    }

    /// <summary>Leaves the rest of the current row empty: the next control starts a new row.</summary>
    public void EndRow()
    {
        if (controls % 3 != 0)
        {
            controls += 3 - (controls % 3);
        }
    }

    protected override void OnCreate() => Log.MessageReceived += OnLog;

    protected override void OnDestroyed() => Log.MessageReceived -= OnLog;

    protected override void Tick(float dt)
    {
        string? text = null;
        lock (gate)
        {
            if (changed)
            {
                changed = false;
                var all = new StringBuilder();
                foreach (var line in lines)
                {
                    all.Append(line).Append('\n');
                }

                text = all.ToString();
            }
        }

        if (text != null)
        {
            TxtLog.Value = text;
        }
    }

    private Vector2 NextPlace()
    {
        int index = controls++;
        int row = index / 3;
        int column = index % 3;
        return new Vector2((column - 1) * 345f, -120f - (row * 135f));
    }

    private void OnLog(LogMessage message)
    {
        if (!adLines && (message.Text.StartsWith(AdsLog.Prefix, StringComparison.Ordinal) || message.Text.StartsWith(AdsLog.UnityBannerPrefix, StringComparison.Ordinal)))
        {
            return;
        }

        // The console's own lines can be long (an exception's text): one line per message, cut to the card's width.
        string line = message.Text.ReplaceLineEndings(" ");
        if (line.Length > 90)
        {
            line = line[..90] + "…";
        }

        lock (gate)
        {
            lines.Enqueue(line);
            while (lines.Count > shownLines)
            {
                lines.Dequeue();
            }

            changed = true;
        }
    }
}
