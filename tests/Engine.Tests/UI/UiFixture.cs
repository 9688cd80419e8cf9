using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

/// <summary>A runtime on a manual clock with a 540x960 screen (canvas scale 0.5) and one canvas.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Runtime = new Runtime(new ManualClock());
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Canvas = Ui.CreateCanvas("StaticCanvas");
        Driver = new UiTestDriver(Runtime);
    }

    public Runtime Runtime { get; }

    public Canvas Canvas { get; }

    public UiTestDriver Driver { get; }

    public EventSystem Events => UiSystem.Of(Runtime).EventSystem;

    public Image Box(string name, Vector2 size, Vector2 position = default, SceneObject? parent = null) =>
        Ui.CreateImage(name, parent ?? Canvas.SceneObject, size, position, Rgba.White);

    public void Step(int frames = 1) => Driver.Step(frames);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Records every pointer event its object receives.</summary>
internal sealed class EventProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, ILongPressHandler
{
    public List<string> Log { get; } = [];

    public List<int> ClickCounts { get; } = [];

    public int LongPresses { get; private set; }

    public void OnPointerDown(PointerEventData e) => Log.Add("down");

    public void OnPointerUp(PointerEventData e) => Log.Add("up");

    public void OnPointerClick(PointerEventData e)
    {
        Log.Add("click");
        ClickCounts.Add(e.ClickCount);
    }

    public void OnPointerEnter(PointerEventData e) => Log.Add("enter");

    public void OnPointerExit(PointerEventData e) => Log.Add("exit");

    public void OnBeginDrag(PointerEventData e) => Log.Add("begindrag");

    public void OnDrag(PointerEventData e) => Log.Add("drag");

    public void OnEndDrag(PointerEventData e) => Log.Add("enddrag");

    public void OnLongPress(PointerEventData e) => LongPresses++;

    /// <summary>The log without hover events.</summary>
    public string Presses
    {
        get
        {
            var kept = new List<string>();
            foreach (var s in Log)
            {
                if (s != "enter" && s != "exit" && !(s == "drag" && kept.Count > 0 && kept[^1] == "drag"))
                {
                    kept.Add(s);
                }
            }

            return string.Join(",", kept);
        }
    }
}

/// <summary>
/// UI and tween tests make runtimes, and new scene objects join the current runtime (a static), so these tests
/// run on their own, never beside another test.
/// </summary>
[CollectionDefinition("UI", DisableParallelization = true)]
public sealed class UiCollection
{
}
