using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The reward icon burst: ten copies of a reward's icon spring out around where the reward was shown, hold a
/// moment, then fly to the matching counter of the top bar; the caller's callback runs once, when the last icon of
/// that burst has arrived. Each burst keeps its own icons, holder, target and callback, so several bursts at once
/// (the build reward's coins, diamonds and tickets) each reach their own counter.
/// </summary>
public sealed class TipExplosion : Component
{
    public const int DefaultRadius = 400;
    public const int DefaultCount = 10;
    public const float SpreadTime = 0.3f;
    public const float DefaultStopTime = 0.2f;
    public const float FlyTime = 0.3f;
    public static readonly Vector2 IconSize = new(110f, 110f);

    private readonly List<Burst> bursts = new(4);
    private readonly Random random = new(20);

    public static TipExplosion? Instance { get; private set; }

    /// <summary>The target of the last burst (a path with no default target reuses it).</summary>
    public Transform? target;

    /// <summary>The bursts in flight now.</summary>
    public int ActiveBursts => bursts.Count;

    /// <summary>Icons still in flight, over every burst.</summary>
    public int IconsInFlight
    {
        get
        {
            int n = 0;
            foreach (var b in bursts)
            {
                n += b.Icons.Count;
            }

            return n;
        }
    }

    /// <summary>Where each icon of every burst landed, in arrival order (path and the target it reached).</summary>
    public List<(string Path, Transform Target)> Arrivals { get; } = new(64);

    /// <summary>A burst that starts at <paramref name="born"/> and moves with it.</summary>
    public void StartExplosion(string path, Transform born, Transform? target, Action? cb, float size) =>
        Explosion(path, born, born.Owner.GetComponent<RectTransform>()?.Position ?? Vector2.Zero, target, cb, size);

    /// <summary>A burst that starts at a fixed screen point, held by the UI's root.</summary>
    public void StartExplosion(string path, Vector3 bornPos, Transform? target, Action? cb, float size) =>
        Explosion(path, null, new Vector2(bornPos.X, bornPos.Y), target, cb, size);

    /// <summary>The top bar's counter for a reward path: coin, diamond, ticket, yield.</summary>
    public static Transform? DefaultTarget(string path)
    {
        var top = UIManager.instance?.topPanel;
        if (top == null)
        {
            return null;
        }

        return path switch
        {
            "coin" => top.txtCoin.Transform,
            "diamond" => top.txtDiamond.Transform,
            "ticket" => top.txtTicket.Transform,
            "yield" => top.txtIncome.Transform,
            _ => null,
        };
    }

    private void Explosion(string path, Transform? born, Vector2 bornPos, Transform? to, Action? cb, float size)
    {
        target = to ?? DefaultTarget(path) ?? target;
        var root = born?.Owner ?? UIManager.instance?.SceneObject ?? SceneObject;
        var holderRect = Ui.CreateRect("explosionParent", root, Vector2.Zero);
        if (born == null)
        {
            holderRect.Position = bornPos;
        }
        else
        {
            holderRect.AnchoredPosition = Vector2.Zero;
        }

        var burst = new Burst(path, holderRect.SceneObject, target, cb);
        bursts.Add(burst);
        var sprite = IconFor(path);
        for (int i = 0; i < DefaultCount; i++)
        {
            var p = RandomInUnitCircle();
            var icon = Ui.CreateImage(path, holderRect.SceneObject, IconSize, Vector2.Zero, Rgba.White, sprite);
            icon.RaycastTarget = false;
            icon.Transform.LocalScale = new Vector3(size);
            burst.Icons.Add(icon.RectTransform);
            var rt = icon.RectTransform;
            rt.TweenLocalPosition(new Vector2(p.X * DefaultRadius, p.Y * DefaultRadius), SpreadTime).SetEase(Ease.OutQuad)
                .OnComplete(() => GoToTarget(burst, rt));
        }

        if (burst.Icons.Count == 0)
        {
            Finish(burst);
        }
    }

    /// <summary>One icon's flight: a short hold, then straight to the burst's target, where it is removed.</summary>
    private void GoToTarget(Burst burst, RectTransform icon)
    {
        Tweening.Delay(DefaultStopTime, () =>
        {
            if (icon.SceneObject.IsDestroyed)
            {
                Arrive(burst, icon);
                return;
            }

            var goal = burst.Target?.Owner.GetComponent<RectTransform>();
            if (goal == null || goal.SceneObject.IsDestroyed)
            {
                Arrive(burst, icon);
                return;
            }

            icon.TweenPosition(goal.Position, FlyTime).SetEase(Ease.InQuad).OnComplete(() => Arrive(burst, icon));
        }, icon);
    }

    private void Arrive(Burst burst, RectTransform icon)
    {
        if (!burst.Icons.Remove(icon))
        {
            return;
        }

        if (burst.Target != null)
        {
            Arrivals.Add((burst.Path, burst.Target));
        }

        if (!icon.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(icon.SceneObject);
        }

        if (burst.Icons.Count == 0)
        {
            Finish(burst);
        }
    }

    private void Finish(Burst burst)
    {
        bursts.Remove(burst);
        if (!burst.Holder.IsDestroyed)
        {
            SceneObject.Destroy(burst.Holder);
        }

        var cb = burst.Callback;
        burst.Callback = null;
        cb?.Invoke();
    }

    private Vector2 RandomInUnitCircle()
    {
        double angle = random.NextDouble() * Math.PI * 2;
        double r = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
    }

    private static Sprite IconFor(string path) => path switch
    {
        "coin" or "yield" => UiArt.Coin,
        "diamond" => UiArt.Diamond,
        "ticket" => UiArt.Ticket,
        _ => Sprites.TryLoad("UI/" + path) ?? UiArt.Coin,
    };

    protected override void OnCreate()
    {
        Instance ??= this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Forgets the instance (a fresh map scene).</summary>
    public static void ResetStatics() => Instance = null;

    private sealed class Burst(string path, SceneObject holder, Transform? target, Action? callback)
    {
        public string Path { get; } = path;

        public SceneObject Holder { get; } = holder;

        public Transform? Target { get; } = target;

        public Action? Callback { get; set; } = callback;

        public List<RectTransform> Icons { get; } = new(DefaultCount);
    }
}
