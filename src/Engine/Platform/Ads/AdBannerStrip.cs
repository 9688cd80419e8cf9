/*
 * Draws a banner ad as one coloured strip on a canvas that is built once, hidden, and kept across
 * scene loads. AdService creates it at the first banner show, then calls Show and Hide on it. Ad
 * holds the banner now on screen, and a later Show simply replaces it.
 */
using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The stand-in's banner: a strip along the bottom edge naming the network in its colour; a tap is the banner's click.</summary>
public sealed class AdBannerStrip : Component
{
    public const string ObjectName = "AdBanner";
    public const int SortOrder = 29000;

    public StandInAd? Ad { get; private set; }

    public Image ImgStrip { get; private set; } = null!;

    public UI.Text TxtNetwork { get; private set; } = null!;

    internal static AdBannerStrip Create()
    {
        var canvas = Ui.CreateCanvas(ObjectName, SortOrder);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var root = canvas.SceneObject;
        SceneObject.DontDestroyOnLoad(root);
        var strip = root.AddComponent<AdBannerStrip>();
        strip.ImgStrip = Ui.CreateImage("Strip", root, new Vector2(0f, 150f), default, Rgba.White);
        var rt = strip.ImgStrip.RectTransform;
        // The anchors span the bottom edge, so the width of 0 adds nothing to the parent's width,
        // and the strip rises 150 units from its pivot.
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = Vector2.Zero;
        strip.TxtNetwork = Ui.CreateText("txtNetwork", strip.ImgStrip.SceneObject, string.Empty, 48f, new Vector2(900f, 120f));
        strip.TxtNetwork.Color = Rgba.White;
        // Ad is read at tap time, so this one handler serves each banner in turn and does nothing
        // after Hide.
        strip.ImgStrip.SceneObject.AddComponent<EventTrigger>().Click = _ => strip.Ad?.Clicked();
        root.SetActive(false);
        return strip;
    }

    internal void Show(StandInAd ad)
    {
        Ad = ad;
        ImgStrip.Color = ad.Colour;
        TxtNetwork.Value = ad.Network + " banner";
        SceneObject.SetActive(true);
    }

    internal void Hide()
    {
        Ad = null;
        SceneObject.SetActive(false);
    }
}
