using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Texts;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>
/// The toasts: short messages (no ad, network error, a database error, the tutorial's hints) that slide in at the
/// upper third, stay about 2 s and fade. Several stack downwards without overlapping, newest on top; the same text
/// again only restarts its timer. A staying toast and the middle toast wait for <see cref="CloseTipAni"/>.
/// </summary>
public sealed class NoAdvTip : UIRoot
{
    /// <summary>How many toasts can show at once (the oldest gives way to a new one).</summary>
    public const int Slots = 4;

    /// <summary>Seconds an ordinary toast stays before it fades.</summary>
    public const float ShowSeconds = 2f;

    public const float FadeSeconds = 0.3f;

    /// <summary>Distance between stacked toasts (a card and a gap).</summary>
    public const float Spacing = 128f;

    public Text txtContent = null!;

    private readonly Toast[] toasts = new Toast[Slots];
    private Toast middle = null!;
    private string lastText = string.Empty;
    private int serial;

    public override bool ClosesOnBack => false;

    /// <summary>The screen rectangle of the card open now, if any: the toasts keep clear of it.</summary>
    public Func<UiRect?>? openCard;

    /// <summary>Screen space kept between a toast and an open card.</summary>
    private const float CardGap = 16f;

    /// <summary>The toasts showing now, newest first (for tests and the bench).</summary>
    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var t in toasts)
            {
                if (t.Shown)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public override void Init(object? obj)
    {
        base.Init(obj);
        SetFont(DataManager.Instance?.curLanguage ?? Language.English);
        lastText = I18N.GetStr(2900);
        foreach (var t in toasts)
        {
            t.Hide();
        }

        middle.Hide();
        txtContent = toasts[0].Text;
    }

    public override void SetFont(Language type)
    {
        // Long English messages take two lines; Chinese ones fit one line at the body size.
        float size = type is Language.Simplified or Language.Traditional ? UiLook.BodySize : UiLook.BodySize - 6;
        foreach (var t in toasts)
        {
            t.Text.FontSize = size;
        }

        middle.Text.FontSize = size;
    }

    /// <summary>An ordinary toast of a text id (0: the last text again); <paramref name="actionType"/> other than 0 stays.</summary>
    public void SetTipAni(int id, int actionType)
    {
        if (id != 0)
        {
            lastText = I18N.GetStr(id);
        }

        Show(lastText, actionType != 0);
    }

    public void SetSqlTip(int id, string str) => Show(I18N.GetStr(id) + ":" + str, false);

    /// <summary>A toast at mid-screen that stays until <see cref="CloseTipAni"/> (tutorial hints).</summary>
    public void SetTipAniInMiddle(int id)
    {
        middle.Text.Value = I18N.GetStr(id);
        middle.Enter(Vector2.Zero, stays: true);
    }

    /// <summary>Takes away the staying toasts and the middle one.</summary>
    public void CloseTipAni()
    {
        middle.Leave();
        foreach (var t in toasts)
        {
            if (t.Shown && t.Stays)
            {
                t.Leave();
            }
        }

        Restack();
    }

    /// <summary>The text of the middle toast while it shows (the tutorial's), or empty.</summary>
    public string MiddleText => middle.Shown ? middle.Text.Value : string.Empty;

    /// <summary>The text shown by the newest toast, or empty.</summary>
    public string NewestText
    {
        get
        {
            Toast? newest = null;
            foreach (var t in toasts)
            {
                if (t.Shown && (newest == null || t.Serial > newest.Serial))
                {
                    newest = t;
                }
            }

            return newest?.Text.Value ?? string.Empty;
        }
    }

    public static NoAdvTip Build(SceneObject canvas)
    {
        var root = UiWidgets.Rect("Tip", canvas, new Vector2(900, 600), new Vector2(0, 76)).SceneObject;
        var tip = root.AddComponent<NoAdvTip>();
        for (int i = 0; i < Slots; i++)
        {
            tip.toasts[i] = Toast.Build(root, "Toast" + i);
        }

        tip.middle = Toast.Build(root, "ToastMiddle");
        tip.middle.Home = new Vector2(0, -320);
        tip.txtContent = tip.toasts[0].Text;
        return tip;
    }

    protected override void Tick(float dt)
    {
        bool changed = false;
        foreach (var t in toasts)
        {
            if (t.Shown && !t.Stays && !t.Leaving)
            {
                t.Remaining -= dt;
                if (t.Remaining <= 0f)
                {
                    t.Leave();
                    changed = true;
                }
            }
        }

        if (changed)
        {
            Restack();
        }
    }

    private void Show(string text, bool stays)
    {
        // The same message again: its toast starts over instead of a copy below it.
        foreach (var t in toasts)
        {
            if (t.Shown && !t.Leaving && string.Equals(t.Text.Value, text, StringComparison.Ordinal))
            {
                t.Remaining = ShowSeconds;
                t.Stays |= stays;
                t.Serial = ++serial;
                Restack();
                return;
            }
        }

        Toast? slot = null;
        foreach (var t in toasts)
        {
            if (!t.Shown || t.Leaving)
            {
                slot = t;
                break;
            }
        }

        if (slot == null)
        {
            slot = toasts[0];
            foreach (var t in toasts)
            {
                if (t.Serial < slot.Serial)
                {
                    slot = t;
                }
            }
        }

        slot.Text.Value = text;
        slot.Serial = ++serial;
        slot.Remaining = ShowSeconds;
        slot.Stays = stays;
        float first = StackStart(out _);
        slot.Enter(new Vector2(0, first), stays);
        Restack();
    }

    /// <summary>Places the showing toasts one under another, newest at the top (over an open card: one above another, clear of it).</summary>
    private void Restack()
    {
        float first = StackStart(out float step);
        int rank = 0;
        for (int s = serial; s > 0 && rank < Slots; s--)
        {
            foreach (var t in toasts)
            {
                if (t.Serial == s && t.Shown && !t.Leaving)
                {
                    t.MoveTo(new Vector2(0, first + (step * rank)));
                    rank++;
                }
            }
        }
    }

    /// <summary>
    /// Where the newest toast goes (its offset from the usual place) and which way the older ones stack. The usual
    /// place is the upper third; an open card there pushes the stack above the card, or below it when there is no
    /// room above.
    /// </summary>
    private float StackStart(out float step)
    {
        step = -Spacing;
        if (openCard?.Invoke() is not { } card || GetComponent<RectTransform>() is not { } root)
        {
            return 0f;
        }

        // In this object's own units (y up): the card's edges, the screen's top and bottom, the toasts' top.
        var toLocal = root.ScreenToLocal;
        float cardBottom = Vector2.Transform(card.Min, toLocal).Y;
        float cardTop = Vector2.Transform(card.Max, toLocal).Y;
        float gap = CardGap * MathF.Abs(toLocal.M22);
        float screenTop = Vector2.Transform(new Vector2(0f, Runtime.Screen.Height), toLocal).Y;
        float screenBottom = Vector2.Transform(Vector2.Zero, toLocal).Y;
        float top = root.Rect.YMax;
        float height = toasts[0].Rect.SizeDelta.Y;
        if (top - height >= cardTop + gap || top <= cardBottom - gap)
        {
            return 0f;
        }

        if (cardTop + gap + height <= screenTop)
        {
            step = Spacing;
            return cardTop + gap + height - top;
        }

        if (cardBottom - gap - height >= screenBottom)
        {
            return cardBottom - gap - top;
        }

        return 0f;
    }

    /// <summary>One toast card: its object, text and timer.</summary>
    private sealed class Toast
    {
        public SceneObject Root = null!;
        public RectTransform Rect = null!;
        public CanvasGroup Group = null!;
        public Text Text = null!;
        public float Remaining;
        public bool Stays;
        public bool Leaving;
        public int Serial;
        public Vector2 Home;

        public bool Shown => Root.ActiveSelf;

        public static Toast Build(SceneObject parent, string name)
        {
            var rt = UiWidgets.Rect(name, parent, new Vector2(860, 112), Vector2.Zero, UiWidgets.Top);
            var toast = new Toast { Root = rt.SceneObject, Rect = rt, Group = rt.SceneObject.AddComponent<CanvasGroup>() };
            toast.Group.BlocksRaycasts = false;
            var body = UiWidgets.Card("Card", rt.SceneObject, new Vector2(860, 112), Vector2.Zero, color: new Engine.Graphics.Rgba(0.2f, 0.15f, 0.1f, 0.88f));
            body.RaycastTarget = false;
            toast.Text = UiWidgets.Label("txtContent", body.SceneObject, string.Empty, UiLook.BodySize, new Vector2(820, 100), Vector2.Zero, UiLook.Cream);
            toast.Text.Wrap = true;
            toast.Text.LineSpacing = 0.92f;
            rt.SceneObject.SetActive(false);
            return toast;
        }

        public void Enter(Vector2 at, bool stays)
        {
            Leaving = false;
            Stays = stays;
            Tweening.Kill(Rect);
            Tweening.Kill(Group);
            Tweening.Kill(Root.Transform);
            Root.Transform.LocalScale = Vector3.One;
            if (!Root.ActiveSelf)
            {
                Rect.AnchoredPosition = Home + at + new Vector2(0, 70);
                Group.Alpha = 0f;
                Root.SetActive(true);
            }

            Group.TweenFade(1f, 0.25f).SetEase(Ease.OutQuad);
            Rect.TweenAnchorPos(Home + at, 0.25f).SetEase(Ease.OutQuad);
        }

        public void MoveTo(Vector2 at)
        {
            if (Rect.AnchoredPosition != Home + at)
            {
                Tweening.Kill(Rect);
                Rect.TweenAnchorPos(Home + at, 0.25f).SetEase(Ease.OutQuad);
            }
        }

        public void Leave()
        {
            if (!Root.ActiveSelf || Leaving)
            {
                return;
            }

            Leaving = true;
            Tweening.Kill(Group);
            Group.TweenFade(0f, FadeSeconds).SetEase(Ease.InQuad).OnComplete(Hide);
        }

        public void Hide()
        {
            Tweening.Kill(Group);
            Tweening.Kill(Rect);
            Leaving = false;
            Stays = false;
            Serial = 0;
            Root.SetActive(false);
        }
    }
}
