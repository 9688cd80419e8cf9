/*
 * Plays a rewarded or interstitial ad as a full-screen card with a countdown, on one canvas that
 * is built hidden and reused. AdService calls Begin to put an ad up and Step on each tick, which
 * reads the keys, advances the time and marks the ad as run. Buttons and keys lead through
 * CloseEarly or Collect to End, which hands the ad back to the service. A non-null Ad means the
 * overlay is up.
 */
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Platform.Ads;

/// <summary>
/// The stand-in's full-screen ad: its own canvas above everything else, a dim backdrop that takes every tap, a card
/// naming the network in its colour, a bar with "Reward in N s" (or "Ad ends in N s"), a close button that ends it
/// early (the back key too), and Collect when it has run. Its time is unscaled frame time.
/// </summary>
public sealed class AdOverlay : Component
{
    public const string ObjectName = "AdOverlay";
    /// <summary>
    /// Higher than the banner strip's 29000, so a banner still on screen lies under the overlay.
    /// </summary>
    public const int SortOrder = 30000;

    private static readonly Rgba Backdrop = new(0f, 0f, 0f, 0.82f);
    private static readonly Rgba CardColour = Rgba.FromBytes(0xFF, 0xF6, 0xE5);
    private static readonly Rgba Ink = Rgba.FromBytes(0x3A, 0x2E, 0x25);
    private static readonly Rgba BarBack = Rgba.FromBytes(0xE2, 0xD6, 0xC2);
    private static readonly Rgba CollectColour = Rgba.FromBytes(0x3B, 0xB2, 0x73);
    private static readonly Rgba CloseColour = Rgba.FromBytes(0x8A, 0x80, 0x78);

    private AdService service = null!;
    private AdShowOutcome mode;
    private float elapsed;
    /// <summary>
    /// The whole second last written to the countdown; -1 can't equal a real count, which is never
    /// below 0, so the first write goes through.
    /// </summary>
    private int shownSecond = -1;
    private bool ran;

    /// <summary>The ad on screen, or null when the overlay is down.</summary>
    public StandInAd? Ad { get; private set; }

    /// <summary>True once the ad has run its length (Collect shows).</summary>
    public bool HasRun => ran;

    public UI.Text TxtNetwork { get; private set; } = null!;

    public UI.Text TxtCountdown { get; private set; } = null!;

    public Image ImgBar { get; private set; } = null!;

    public Image ImgHeader { get; private set; } = null!;

    public SceneObject BtnClose { get; private set; } = null!;

    public SceneObject BtnCollect { get; private set; } = null!;

    internal static AdOverlay Create(AdService service)
    {
        var canvas = Ui.CreateCanvas(ObjectName, SortOrder);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var root = canvas.SceneObject;
        SceneObject.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<AdOverlay>();
        overlay.service = service;

        var backdrop = Ui.CreateImage("Backdrop", root, Vector2.Zero, default, Backdrop);
        backdrop.RectTransform.Stretch();
        // A trigger without a handler is enough to catch taps beside the card.
        backdrop.SceneObject.AddComponent<EventTrigger>();

        var card = Ui.CreateImage("Card", root, new Vector2(880f, 1040f), Vector2.Zero, CardColour, service.RoundSprite);
        overlay.ImgHeader = Ui.CreateImage("Header", card.SceneObject, new Vector2(880f, 300f), new Vector2(0f, 370f), Rgba.White, service.RoundSprite);
        overlay.TxtNetwork = Ui.CreateText("txtNetwork", overlay.ImgHeader.SceneObject, string.Empty, 96f, new Vector2(820f, 140f), new Vector2(0f, 20f));
        overlay.TxtNetwork.Color = Rgba.White;
        var caption = Ui.CreateText("txtCaption", overlay.ImgHeader.SceneObject, "Advertisement", 40f, new Vector2(820f, 60f), new Vector2(0f, -90f));
        caption.Color = Rgba.White.WithAlpha(0.85f);

        var frame = Ui.CreateImage("Picture", card.SceneObject, new Vector2(760f, 330f), new Vector2(0f, 20f), BarBack.WithAlpha(0.5f), service.RoundSprite);
        var sample = Ui.CreateText("txtSample", frame.SceneObject, "Your ad here", 60f, new Vector2(720f, 120f));
        sample.Color = Ink.WithAlpha(0.55f);

        Ui.CreateImage("BarBack", card.SceneObject, new Vector2(760f, 40f), new Vector2(0f, -215f), BarBack);
        // Same size and place as BarBack, so the part not yet filled shows the back colour.
        overlay.ImgBar = Ui.CreateImage("BarFill", card.SceneObject, new Vector2(760f, 40f), new Vector2(0f, -215f), Rgba.White);
        overlay.ImgBar.Type = ImageType.Filled;
        overlay.ImgBar.FillAmount = 0f;
        overlay.TxtCountdown = Ui.CreateText("txtCountdown", card.SceneObject, string.Empty, 48f, new Vector2(760f, 70f), new Vector2(0f, -290f));
        overlay.TxtCountdown.Color = Ink;

        overlay.BtnCollect = Button(card.SceneObject, "btnCollect", "Collect", new Vector2(480f, 130f), new Vector2(0f, -420f), CollectColour, service.RoundSprite, overlay.Collect);
        overlay.BtnClose = Button(card.SceneObject, "btnClose", "\u00D7", new Vector2(110f, 110f), new Vector2(380f, 480f), CloseColour, service.RoundSprite, overlay.CloseEarly);
        root.SetActive(false);
        return overlay;
    }

    /// <summary>Ends the ad before its reward (the close button, the back key).</summary>
    public void CloseEarly()
    {
        if (Ad != null)
        {
            // Passing ran instead of false means that closing after the full run still counts as
            // completed.
            End(ran);
        }
    }

    /// <summary>Collect: the ad has run and leaves the screen.</summary>
    public void Collect()
    {
        // Step calls this on a Submit press at any moment, so the ran test keeps the key from
        // ending an ad that is still playing.
        if (Ad != null && ran)
        {
            End(true);
        }
    }

    /// <summary>
    /// Clears what the previous ad left behind, as the overlay is reused. Ad and elapsed must be
    /// set before ShowCountdown, which needs both, and shownSecond returns to -1 so that the text
    /// is rewritten even when the number is the same.
    /// </summary>
    internal void Begin(StandInAd ad, AdShowOutcome outcome)
    {
        Ad = ad;
        mode = outcome;
        elapsed = 0f;
        ran = false;
        shownSecond = -1;
        TxtNetwork.Value = ad.Network;
        ImgHeader.Color = ad.Colour;
        ImgBar.Color = ad.Colour;
        ImgBar.FillAmount = 0f;
        BtnCollect.SetActive(false);
        SceneObject.SetActive(true);
        ShowCountdown();
    }

    internal void Step(float dt, Input input)
    {
        if (Ad == null)
        {
            return;
        }

        // While the ad is up the back key closes it and the confirm key collects; neither reaches the game.
        if (input.TakeKey(Key.Back))
        {
            CloseEarly();
            return;
        }

        if (input.TakeKey(Key.Submit))
        {
            Collect();
            if (Ad == null)
            {
                return;
            }
        }

        // A scripted early close ends the ad on its first step, before any time is added, so the
        // network hears that it was not completed.
        if (mode == AdShowOutcome.CloseEarly)
        {
            CloseEarly();
            return;
        }

        if (ran)
        {
            // Watch collects one step after the run ended, since the step that sets ran returns
            // first; the other mode waits here for the player.
            if (mode == AdShowOutcome.Watch)
            {
                Collect();
            }

            return;
        }

        elapsed += dt;
        // The floor of 0.01 keeps the division valid when AdSeconds is zero or negative. With 5
        // seconds and 2 elapsed, the bar stands at 0.4.
        float length = Math.Max(0.01f, service.Settings.AdSeconds);
        ImgBar.FillAmount = Math.Clamp(elapsed / length, 0f, 1f);
        if (elapsed >= length)
        {
            ran = true;
            ImgBar.FillAmount = 1f;
            TxtCountdown.Value = Ad.Kind == AdKind.Rewarded ? "Reward earned" : "Thanks for watching";
            BtnCollect.SetActive(true);
            if (Ad.Kind == AdKind.Rewarded)
            {
                // The reward is reported when the time is up, not at Collect, so closing from here
                // on doesn't lose it. As ran is already true, later steps return earlier and it is
                // sent once per show.
                Ad.Earned();
            }

            return;
        }

        ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (Ad == null)
        {
            return;
        }

        // Rounds up: with 5 seconds and 1.2 elapsed, 3.8 gives 4, and the last second reads 1. The
        // text is rebuilt only when this number changes.
        int left = (int)MathF.Ceiling(Math.Max(0f, service.Settings.AdSeconds - elapsed));
        if (left == shownSecond)
        {
            return;
        }

        shownSecond = left;
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        TxtCountdown.Value = Ad.Kind == AdKind.Rewarded ? "Reward in " + seconds + " s" : "Ad ends in " + seconds + " s";
    }

    /// <summary>
    /// Needs a non-null Ad, which both callers check. Ad is cleared and the canvas hidden before
    /// the service is told, because Ended runs the network's Closed callback: a handler that shows
    /// another ad then finds the overlay free, and nothing here undoes its Begin.
    /// </summary>
    private void End(bool completed)
    {
        var ad = Ad!;
        Ad = null;
        SceneObject.SetActive(false);
        service.Ended(ad, completed);
    }

    private static SceneObject Button(SceneObject parent, string name, string caption, Vector2 size, Vector2 position, Rgba colour, Sprite? sprite, Action onClick)
    {
        var image = Ui.CreateImage(name, parent, size, position, colour, sprite);
        // Swaps the three-letter prefix, so btnClose gets the label txtClose; a name shorter than
        // three characters would throw. The text size follows the button: a height of 130 gives
        // 58.5.
        var label = Ui.CreateText("txt" + name[3..], image.SceneObject, caption, size.Y * 0.45f, size);
        label.Color = Rgba.White;
        image.SceneObject.AddComponent<EventTrigger>().Click = _ => onClick();
        return image.SceneObject;
    }
}
