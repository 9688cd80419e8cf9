using Fernhollow.Engine.UI;
using Fernhollow.UI;

namespace Fernhollow.Panels.Workers;

/// <summary>One upgrade row of the worker panel: its label, its buy button with the price, and its current value.</summary>
public sealed class UpdateWorkerUnit
{
    public string type = string.Empty;
    public Text txtContent = null!;
    public Button btnUpdate = null!;
    public ButtonLook lookUpdate = null!;
    public Text txtPrice = null!;

    /// <summary>The current value; null on the auto-hire row, which has none.</summary>
    public Text? txtNum;
}
