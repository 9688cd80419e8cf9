using Fernhollow.Backend;
using Fernhollow.Backend.Wire;

namespace Fernhollow.Game.Tests.Integration;

/// <summary>
/// The screens the backend client opens (not built yet): each call is recorded, then logged as the base does. The
/// downloaded map rows are kept, standing in for the server restore that is not built yet either.
/// </summary>
internal sealed class ScreenHooks : BackendHooks
{
    public List<string> Opened { get; } = [];

    public List<RspMapData> DownloadedMaps { get; } = [];

    public override void MapSaveDataHandle(int mapNum, List<RspMapData> maps) => DownloadedMaps.AddRange(maps);

    public override void OpenExitPanel(string message, int type)
    {
        Opened.Add("Exit:" + type);
        base.OpenExitPanel(message, type);
    }

    public override void OpenNetTipPanel(string text)
    {
        Opened.Add("NetTip");
        base.OpenNetTipPanel(text);
    }

    public override void OpenRetryPanel(Action retry) => Opened.Add("Retry");
}
