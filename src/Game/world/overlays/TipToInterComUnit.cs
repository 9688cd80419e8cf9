using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;

namespace Fernhollow.World.Overlays;

/// <summary>
/// The pointer at the left or right screen edge that leads to the sign of a locked plot while the sign is off
/// screen: an arrow towards the edge under a card with "Plot B" and "Go", turned along the edge. It follows the
/// sign on every camera movement, shows only once it has been armed (<see cref="Show"/>) and goes off for good the
/// first time the sign is on screen, until it is set up again (<see cref="Init"/>). It takes no taps.
/// </summary>
public sealed class TipToInterComUnit : LogicUnit
{
    /// <summary>The pointer's rectangle before it is turned: its width runs along the screen edge.</summary>
    public static readonly Vector2 Size = new(240f, 200f);

    public const string NamePrefix = "TipToComUnit_";

    private readonly EvtHandler onLanguage;
    private int leftOrRight = -1;
    private bool following;
    private Language textLanguage = Language.None;

    public TipToInterComUnit() => onLanguage = (p1, _, _) => OnChangeLanguage(p1);

    /// <summary>Text 3101 followed by the plot letter.</summary>
    public Text? txtCom;

    /// <summary>Text 3100.</summary>
    public Text? txtInter;

    /// <summary>Holds the two texts; turned so that they read the same way at both edges.</summary>
    public SceneObject? txtGroup;

    /// <summary>Half the pointer's width on the screen, in pixels.</summary>
    public float offsetX;

    /// <summary>Half the pointer's height on the screen, in pixels.</summary>
    public float offsetY;

    /// <summary>The pointer may show (armed by <see cref="Show"/>).</summary>
    public bool showTime;

    /// <summary>The plot's letter ("B" to "D").</summary>
    public string Plot { get; private set; } = string.Empty;

    /// <summary>1: pinned to the right edge, 0: to the left; setting it turns the pointer towards that edge.</summary>
    public int LeftOrRight
    {
        get => leftOrRight;
        set
        {
            if (leftOrRight == value)
            {
                return;
            }

            leftOrRight = value;
            RotateSelf();
        }
    }

    /// <summary>True from <see cref="Init"/> until the sign was on screen (or the plot opened).</summary>
    public bool IsFollowing => following;

    /// <summary>A pointer under <paramref name="group"/>, named "TipToComUnit_" + the plot letter, hidden.</summary>
    public static TipToInterComUnit Create(SceneObject group, string plot)
    {
        var root = Ui.CreateRect(NamePrefix + plot, group, Size);
        var unit = root.SceneObject.AddComponent<TipToInterComUnit>();
        unit.Plot = plot;
        var obj = root.SceneObject;

        // The arrow points down the rectangle, which the turn makes point at the edge.
        var arrow = Ui.CreateImage("Arrow", obj, new Vector2(92f, 92f), new Vector2(0f, -58f), OverlayArt.Ink, OverlayArt.Arrow);
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        var head = Ui.CreateImage("ArrowFace", obj, new Vector2(76f, 76f), new Vector2(0f, -60f), OverlayArt.Build, OverlayArt.Arrow);
        head.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        var edge = Ui.CreateImage("Edge", obj, new Vector2(Size.X, 132f), new Vector2(0f, 34f), OverlayArt.Ink, OverlayArt.Round);
        edge.Type = ImageType.Sliced;
        var card = Ui.CreateImage("Card", obj, new Vector2(Size.X - 8f, 124f), new Vector2(0f, 34f), OverlayArt.Build, OverlayArt.Round);
        card.Type = ImageType.Sliced;

        var texts = Ui.CreateRect("TxtGroup", obj, new Vector2(Size.X - 16f, 124f), new Vector2(0f, 34f)).SceneObject;
        unit.txtGroup = texts;
        unit.txtCom = Label("TxtCom", texts, 28f);
        unit.txtInter = Label("TxtInter", texts, -28f);
        foreach (var g in new Graphic[] { arrow, head, edge, card, unit.txtCom, unit.txtInter })
        {
            g.RaycastTarget = false;
        }

        unit.LeftOrRight = 1;
        obj.SetActive(false);
        return unit;
    }

    /// <summary>The pointer of a plot ("B" to "D") in the unit group's registry, if it has one.</summary>
    public static TipToInterComUnit? Of(string? plot)
    {
        string? name = plot switch
        {
            "B" => Constant.TipToInterComUnitB,
            "C" => Constant.TipToInterComUnitC,
            "D" => Constant.TipToInterComUnitD,
            _ => null,
        };
        return name != null && UnitGroupManager.Instance?.tipToInterComUnitDic.GetValueOrDefault(name) is TipToInterComUnit unit ? unit : null;
    }

    /// <summary>
    /// Sets the pointer up for <paramref name="sign"/>: it follows the sign from now on, with its texts in the
    /// current language, placed at the edge towards the sign and hidden until <see cref="Show"/>.
    /// </summary>
    public void Init(Transform sign)
    {
        follow = sign;
        showTime = false;
        following = true;
        InitLogicUnit();
        ReadOffsets();
        var language = LanguageMgr.Instance?.language ?? Language.Simplified;
        SetFont(language);
        GetLanguageTxt(language);
        GameManager.AddEvtListener(EvtID.ChangeLanguage, onLanguage, this);
        if (SignScreenPoint() is { } p)
        {
            var q = CalcPos(p.X, p.Y);
            Rect.Position = new Vector2(q.X, q.Y + offsetY);
        }

        SetShown(false);
    }

    /// <summary>Stops following and hides.</summary>
    public void UnInit()
    {
        showTime = false;
        following = false;
        UnInitLogicUnit();
        SetShown(false);
    }

    /// <summary>
    /// Arms the pointer: it shows at its edge while the sign is off screen. A pointer whose sign was on screen
    /// since it was set up stays off.
    /// </summary>
    public void Show()
    {
        if (!following || follow == null)
        {
            return;
        }

        showTime = true;
        if (SignScreenPoint() is not { } p)
        {
            return;
        }

        var q = CalcPos(p.X, p.Y);
        Rect.Position = new Vector2(q.X, q.Y + offsetY);
        SetShown(!IsOnScreen(p));
    }

    /// <summary>On every camera movement: follows the sign along the edge, or goes off for good once the sign is on screen.</summary>
    public override void KeepPos()
    {
        if (SignScreenPoint() is not { } p)
        {
            return;
        }

        ReadOffsets();
        var q = CalcPos(p.X, p.Y);
        if (IsOnScreen(p))
        {
            UnInit();
            return;
        }

        if (showTime)
        {
            SetShown(true);
        }

        Rect.Position = new Vector2(q.X, q.Y + offsetY);
    }

    /// <summary>
    /// The edge position for a sign at screen point (x, y), pixels with y up; turns the pointer to the edge it pins
    /// to. The height stays between <see cref="offsetX"/> and half the screen less <see cref="offsetX"/>; a sign
    /// just beyond the right edge (within <see cref="offsetX"/> of it) keeps its own point.
    /// </summary>
    public Vector2 CalcPos(float x, float y)
    {
        var screen = Runtime.Screen;
        float w = screen.Width;
        float h2 = screen.Height / 2;
        float o = offsetX;
        float clamped = y > h2 ? h2 - o : y <= 0f ? o : y;
        if (x >= w + o)
        {
            LeftOrRight = 1;
            return new Vector2(w - o, clamped);
        }

        if (x < w - o)
        {
            LeftOrRight = 0;
            return new Vector2(o, clamped);
        }

        return new Vector2(x, y);
    }

    /// <summary>The text sizes of a language (English runs wider than Chinese); another value changes nothing.</summary>
    public void SetFont(Language type)
    {
        var (com, inter) = type switch
        {
            Language.Simplified or Language.Traditional => (45f, 52f),
            Language.English => (36f, 44f),
            _ => (0f, 0f),
        };
        if (com <= 0f || txtCom == null || txtInter == null)
        {
            return;
        }

        txtCom.FontSize = com;
        txtInter.FontSize = inter;
    }

    private static Text Label(string name, SceneObject parent, float y)
    {
        var text = Ui.CreateText(name, parent, string.Empty, 44f, new Vector2(Size.X - 20f, 56f), new Vector2(0f, y));
        text.Color = Rgba.White;
        text.Outline = OverlayArt.Ink;
        text.OutlineWidth = 3f;
        return text;
    }

    private void OnChangeLanguage(object? p1)
    {
        var language = p1 is Language l ? l : LanguageMgr.Instance?.language ?? Language.Simplified;
        SetFont(language);
        GetLanguageTxt(language);
    }

    /// <summary>Reads the texts again only when the language changed (the pointer is set up again on every new affordability).</summary>
    private void GetLanguageTxt(Language language)
    {
        if (language == textLanguage || txtCom == null || txtInter == null)
        {
            return;
        }

        textLanguage = language;
        txtCom.Value = I18N.GetStr(3101) + Plot;
        txtInter.Value = I18N.GetStr(3100);
    }

    /// <summary>Right: turned a quarter left, texts as they are; left: a quarter right, texts half round (so both read alike).</summary>
    private void RotateSelf()
    {
        bool right = leftOrRight == 1;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, right ? 90f : -90f);
        if (txtGroup != null)
        {
            txtGroup.Transform.LocalEulerAngles = new Vector3(0f, 0f, right ? 0f : 180f);
        }
    }

    /// <summary>The pointer's half extents on the screen (its rectangle at the canvas's scale).</summary>
    private void ReadOffsets()
    {
        float scale = Rect.Canvas?.RootCanvas.ScaleFactor ?? 1f;
        var size = Rect.Size;
        offsetX = size.X * 0.5f * scale;
        offsetY = size.Y * 0.5f * scale;
    }

    private Vector2? SignScreenPoint()
    {
        if (follow == null || follow.Owner.IsDestroyed || Camera.Main is not { } cam)
        {
            return null;
        }

        var p = cam.WorldToScreenPoint(follow.Position);
        return new Vector2(p.X, p.Y);
    }

    private bool IsOnScreen(Vector2 p)
    {
        var screen = Runtime.Screen;
        return p.X >= 0f && p.X <= screen.Width && p.Y >= 0f && p.Y <= screen.Height;
    }

    private void SetShown(bool shown)
    {
        if (SceneObject.ActiveSelf != shown)
        {
            SceneObject.SetActive(shown);
        }
    }
}
