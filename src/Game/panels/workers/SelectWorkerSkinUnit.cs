using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels.Workers;

/// <summary>One skin button of the worker panel: its frame, name, price badge, tick (worn) and lock (not available).</summary>
public sealed class SelectWorkerSkinUnit
{
    public WorkerModelType skin;
    public Text txtType = null!;
    public Image imgSelectBox = null!;
    public SceneObject imgPrice = null!;
    public SceneObject imgTick = null!;
    public SceneObject imgLock = null!;
    public Button btnSelect = null!;
}
