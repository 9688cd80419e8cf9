using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;

namespace Fernhollow.World.Look;

/// <summary>
/// A plot's sign: a board on two posts with the plot's letter. While the plot is locked a padlock hangs on it and a
/// label shows the price of the plot.
/// </summary>
public static class SignLook
{
    public const string PadlockName = "Padlock";
    public const string LetterName = "Letter";
    public const string PriceName = "Price";

    /// <summary>Builds the sign's model under <paramref name="sign"/> (the sign object the plot bubbles anchor to).</summary>
    public static void Build(SceneObject sign, string letter, Rgba color)
    {
        LookParts.Add(sign, PrimitiveShape.Cylinder, new Vector3(-1.0f, 1.1f, 0f), new Vector3(0.16f, 2.2f, 0.16f), Palette.FenceWood, shadow: true);
        LookParts.Add(sign, PrimitiveShape.Cylinder, new Vector3(1.0f, 1.1f, 0f), new Vector3(0.16f, 2.2f, 0.16f), Palette.FenceWood);
        LookParts.Box(sign, new Vector3(0f, 2.0f, -0.05f), new Vector3(2.7f, 1.4f, 0.14f), color, shadow: true, name: "Board");
        LookParts.Box(sign, new Vector3(0f, 2.0f, -0.13f), new Vector3(2.4f, 1.1f, 0.04f), Palette.SignBoard);

        var text = new SceneObject(LetterName, sign);
        text.Transform.LocalPosition = new Vector3(0f, 2.0f, -0.2f);
        var label = text.AddComponent<WorldLabel>();
        label.Text = letter;
        label.FontSize = 40f;
        label.Color = Palette.Ink;
        label.Outline = Palette.White;

        var padlock = new SceneObject(PadlockName, sign);
        padlock.Transform.LocalPosition = new Vector3(0f, 4.2f, -0.1f);
        padlock.Transform.LocalScale = new Vector3(1.7f);
        LookParts.Box(padlock, new Vector3(0f, 0f, 0f), new Vector3(1.0f, 0.85f, 0.35f), Palette.Gold, shadow: true, name: "Case");
        LookParts.Box(padlock, new Vector3(-0.32f, 0.62f, 0f), new Vector3(0.14f, 0.5f, 0.14f), Palette.Steel);
        LookParts.Box(padlock, new Vector3(0.32f, 0.62f, 0f), new Vector3(0.14f, 0.5f, 0.14f), Palette.Steel);
        LookParts.Box(padlock, new Vector3(0f, 0.86f, 0f), new Vector3(0.78f, 0.14f, 0.14f), Palette.Steel);
        LookParts.Add(padlock, PrimitiveShape.Sphere, new Vector3(0f, 0.05f, -0.18f), new Vector3(0.22f), Palette.Ink);
        var price = new SceneObject(PriceName, padlock);
        price.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        var priceLabel = price.AddComponent<WorldLabel>();
        priceLabel.FontSize = 40f;
        priceLabel.Color = Palette.Gold;
        priceLabel.Outline = Palette.Ink;
        padlock.SetActive(false);
    }

    /// <summary>Shows or hides the padlock and the price (null or empty hides the price only).</summary>
    public static void SetLocked(SceneObject sign, bool locked, string? price)
    {
        var padlock = sign.FindChild(PadlockName);
        if (padlock == null)
        {
            return;
        }

        padlock.SetActive(locked);
        var label = padlock.FindChild(PriceName)?.GetComponent<WorldLabel>();
        if (label != null)
        {
            label.Text = price ?? string.Empty;
            label.Visible = locked && !string.IsNullOrEmpty(price);
        }
    }
}
