using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// A drop-down list (the language choice): shows the chosen option in <see cref="CaptionText"/>; a tap opens
/// the options below it on top of the canvas, a tap on one chooses it, a tap anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    private int value;
    private SceneObject? list;
    private SceneObject? blocker;

    public List<string> Options { get; } = [];

    /// <summary>Index of the chosen option (clamped to the options).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public Text? CaptionText { get; set; }

    /// <summary>Height of one option row in canvas units.</summary>
    public float ItemHeight { get; set; } = 90f;

    public float ItemFontSize { get; set; } = 40f;

    public Rgba ListColor { get; set; } = new(0.97f, 0.97f, 0.97f);

    public Rgba ItemTextColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    public Action<int>? OnValueChanged { get; set; }

    public bool IsExpanded => list != null;

    /// <summary>The open list's object ("Dropdown List"), or null.</summary>
    public SceneObject? ListObject => list;

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Shows the chosen option's text.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null)
        {
            CaptionText.Value = value >= 0 && value < Options.Count ? Options[value] : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Show();
        }
    }

    public void OnSubmit(UiEvent e)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Show();
        }
    }

    /// <summary>Opens the list of options below the drop-down.</summary>
    public void Show()
    {
        var canvas = GetComponent<RectTransform>()?.Canvas?.RootCanvas;
        if (list != null || canvas == null || Options.Count == 0)
        {
            return;
        }

        var root = canvas.SceneObject;

        // A clear full-screen catcher under the list: a tap outside the list closes it.
        var blockRect = Ui.CreateStretched("Blocker", root);
        blockRect.Stretch(-10000, -10000, -10000, -10000);
        blockRect.SceneObject.AddComponent<Image>().Color = Rgba.Clear;
        blockRect.SceneObject.AddComponent<EventTrigger>().Click = _ => Hide();
        blocker = blockRect.SceneObject;

        var self = GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        self.GetScreenCorners(corners);
        var listRect = Ui.CreateRect("Dropdown List", root, new Vector2(self.Size.X, ItemHeight * Options.Count));
        listRect.Pivot = new Vector2(0f, 1f);
        listRect.Position = corners[0];
        listRect.SceneObject.AddComponent<Image>().Color = ListColor;
        list = listRect.SceneObject;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = Ui.CreateRect($"Item {i}: {Options[i]}", list, new Vector2(0, ItemHeight));
            item.AnchorMin = new Vector2(0, 1);
            item.AnchorMax = new Vector2(1, 1);
            item.Pivot = new Vector2(0.5f, 1f);
            item.SizeDelta = new Vector2(0, ItemHeight);
            item.AnchoredPosition = new Vector2(0, -i * ItemHeight);
            var bg = item.SceneObject.AddComponent<Image>();
            bg.Color = i == value ? new Rgba(0.85f, 0.9f, 1f) : ListColor;
            var label = Ui.CreateText("Item Label", item.SceneObject, Options[i], ItemFontSize, Vector2.Zero, alignment: TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(left: 20);
            label.Color = ItemTextColor;
            int index = i;
            item.SceneObject.AddComponent<EventTrigger>().Click = _ =>
            {
                Hide();
                Value = index;
            };
        }
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Hide()
    {
        if (list != null)
        {
            SceneObject.Destroy(list);
            list = null;
        }

        if (blocker != null)
        {
            SceneObject.Destroy(blocker);
            blocker = null;
        }
    }

    protected internal override void OnStart() => RefreshShownValue();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    private void Set(int index, bool notify)
    {
        index = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (index == value)
        {
            RefreshShownValue();
            return;
        }

        value = index;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged?.Invoke(index);
        }
    }
}
