using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>Builders of the HUD's recurring pieces: cards, buttons, labels, icons, red dots, pop-up wrappers.</summary>
public static class UiWidgets
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>Stretches a rectangle along its parent's width, keeping its height and its vertical anchor.</summary>
    public static void StretchWidth(RectTransform rt, float y)
    {
        rt.AnchorMin = new Vector2(0f, y);
        rt.AnchorMax = new Vector2(1f, y);
        rt.SizeDelta = new Vector2(0f, rt.SizeDelta.Y);
    }

    /// <summary>A rectangle anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Rect(string name, SceneObject parent, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var rt = Ui.CreateRect(name, parent, size, position);
        if (anchor is { } a)
        {
            rt.AnchorMin = a;
            rt.AnchorMax = a;
            rt.Pivot = a;
        }

        return rt;
    }

    public static Image Picture(string name, SceneObject parent, Sprite sprite, Vector2 size, Vector2 position, Rgba? color = null)
    {
        var image = Ui.CreateImage(name, parent, size, position, color ?? Rgba.White, sprite);
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, SceneObject parent, string value, float fontSize, Vector2 size, Vector2 position, Rgba color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = Ui.CreateText(name, parent, value, fontSize, size, position, align);
        text.Color = color;
        text.Wrap = false;
        return text;
    }

    /// <summary>A cream card with a soft shadow; returns the card, the shadow is its first child drawn behind it by offset.</summary>
    public static Image Card(string name, SceneObject parent, Vector2 size, Vector2 position, Vector2? anchor = null, Rgba? color = null)
    {
        var rt = Rect(name, parent, size, position, anchor);
        var shadow = Ui.CreateImage("Shadow", rt.SceneObject, size + new Vector2(48, 48), new Vector2(0, -10), Rgba.White, UiArt.Shadow);
        shadow.RaycastTarget = false;
        shadow.Type = ImageType.Sliced;
        var body = Ui.CreateImage("Body", rt.SceneObject, size, Vector2.Zero, color ?? UiLook.Cream, UiArt.Round);
        body.Type = ImageType.Sliced;
        return body;
    }

    /// <summary>
    /// A button: a coloured rounded face over a darker edge, the <see cref="Button"/> on the root. Labels go under
    /// <see cref="ButtonLook.Content"/> (the face).
    /// </summary>
    public static ButtonLook Button(string name, SceneObject parent, Vector2 size, Vector2 position, Rgba face, Rgba edge, Vector2? anchor = null, bool round = false)
    {
        var rt = Rect(name, parent, size, position, anchor);
        var obj = rt.SceneObject;
        var edgeSize = size;
        var edgePos = new Vector2(0, -UiLook.ButtonEdge * 0.5f);
        var faceSize = size - new Vector2(0, UiLook.ButtonEdge);
        var facePos = new Vector2(0, UiLook.ButtonEdge * 0.5f);
        Image edgeImage, faceImage;
        if (round)
        {
            // A round button takes taps on its disc only: its square's corners belong to what lies behind.
            edgeImage = IrregularImage.CreateRound("Edge", obj, edgeSize, edgePos, edge, UiArt.Circle);
            faceImage = IrregularImage.CreateRound("Face", obj, faceSize, facePos, face, UiArt.Circle);
        }
        else
        {
            edgeImage = Ui.CreateImage("Edge", obj, edgeSize, edgePos, edge, UiArt.Round);
            faceImage = Ui.CreateImage("Face", obj, faceSize, facePos, face, UiArt.Round);
            edgeImage.Type = ImageType.Sliced;
            faceImage.Type = ImageType.Sliced;
        }

        var button = obj.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.Colors = new ColorBlock
        {
            Normal = Rgba.White,
            Highlighted = Rgba.White,
            Selected = Rgba.White,
            Disabled = Rgba.White,
            Pressed = new Rgba(0.84f, 0.84f, 0.84f),
            FadeDuration = 0.05f,
        };
        var look = obj.AddComponent<ButtonLook>();
        look.Button = button;
        look.Face = faceImage;
        look.Edge = edgeImage;
        look.SetColors(face, edge);
        return look;
    }

    /// <summary>A coloured title ribbon (face over a darker edge) that takes no taps; returns the face for its text.</summary>
    public static Image Ribbon(string name, SceneObject parent, Vector2 size, Vector2 position, Rgba face, Rgba edge)
    {
        var rt = Rect(name, parent, size, position);
        var e = Ui.CreateImage("Edge", rt.SceneObject, size, new Vector2(0, -UiLook.ButtonEdge * 0.5f), edge, UiArt.Round);
        var f = Ui.CreateImage("Face", rt.SceneObject, size - new Vector2(0, UiLook.ButtonEdge), new Vector2(0, UiLook.ButtonEdge * 0.5f), face, UiArt.Round);
        e.Type = ImageType.Sliced;
        f.Type = ImageType.Sliced;
        e.RaycastTarget = false;
        f.RaycastTarget = false;
        return f;
    }

    /// <summary>A small round close button with a white cross (top right of a card).</summary>
    public static ButtonLook CloseButton(SceneObject card, float cardWidth, float cardHeight)
    {
        var look = Button("BtnClose", card, new Vector2(96, 96), new Vector2((cardWidth * 0.5f) - 24, (cardHeight * 0.5f) - 24), UiLook.Red, UiLook.RedEdge, round: true);
        Picture("Cross", look.Content, UiArt.Cross, new Vector2(48, 48), Vector2.Zero);
        return look;
    }

    /// <summary>A small white caption on a dark translucent pill, readable over the world; returns the text.</summary>
    public static Text Caption(string name, SceneObject parent, Vector2 position, float width = 190f, Vector2? anchor = null)
    {
        var pill = Ui.CreateImage(name + "Pill", parent, new Vector2(width, 46), position, new Rgba(0.16f, 0.11f, 0.06f, 0.6f), UiArt.Round);
        pill.Type = ImageType.Sliced;
        pill.PixelsPerUnitMultiplier = 2f;
        pill.RaycastTarget = false;
        if (anchor is { } a)
        {
            pill.RectTransform.AnchorMin = a;
            pill.RectTransform.AnchorMax = a;
        }

        return Label(name, pill.SceneObject, string.Empty, UiLook.SmallSize, new Vector2(width - 8, 46), Vector2.Zero, UiLook.White);
    }

    /// <summary>A red dot that marks something new, hidden until shown.</summary>
    public static Image RedDot(string name, SceneObject parent, Vector2 position)
    {
        var dot = Picture(name, parent, UiArt.Circle, new Vector2(40, 40), position, UiLook.Red);
        dot.SceneObject.SetActive(false);
        return dot;
    }

    /// <summary>A gold coin with a "$" drawn over it.</summary>
    public static Image CoinIcon(string name, SceneObject parent, float size, Vector2 position)
    {
        var coin = Picture(name, parent, UiArt.Coin, new Vector2(size, size), position);
        Label("Dollar", coin.SceneObject, "$", size * 0.62f, new Vector2(size, size), new Vector2(0, size * 0.02f), Rgba.FromBytes(0xA8, 0x6A, 0x00));
        return coin;
    }

    /// <summary>
    /// The object of a pop-up: a hidden full-screen wrapper whose image is the dark backdrop (it also catches taps
    /// so nothing behind reacts), with the panel's card object as child 0.
    /// </summary>
    public static (SceneObject Wrapper, SceneObject Panel) PopUp(string name, SceneObject canvas, Vector2 cardSize)
    {
        var wrapper = Ui.CreateStretched(name, canvas).SceneObject;
        wrapper.AddComponent<Image>().Color = UiLook.Mask with { A = 0f };
        var panel = Ui.CreateRect(name + "Card", wrapper, cardSize).SceneObject;
        panel.AddComponent<CanvasGroup>();
        wrapper.SetActive(false);
        return (wrapper, panel);
    }
}
