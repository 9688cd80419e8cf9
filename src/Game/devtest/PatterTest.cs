using Fernhollow.Engine;
using Fernhollow.Framework.Util;

namespace Fernhollow.DevTest;

/// <summary>Logs, at start, the number read back from a formatted amount with a two-letter unit.</summary>
public sealed class PatterTest : Component
{
    public const string Sample = "1466ab";

    protected override void OnStart() => Log.Info(Sample + " reads as " + UtilManager.GetNumFromFormat(Sample));
}
