using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.GameCrashRunner;

/// <summary>
/// Plays the shipped game headless as fast as it can, for the crash test: the real boot on a data folder, income of
/// 100 a second of game time once the map is up, and each game second a line "money M T" (the live money, the game
/// time) on the output, until it is killed, or until SIGTERM or Ctrl+C quits it as closing the window does.
/// Usage: Fernhollow.GameCrashRunner DATA_FOLDER STREAMING_ASSETS BACKEND_URL|local
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Fernhollow.GameCrashRunner DATA_FOLDER STREAMING_ASSETS BACKEND_URL");
            return 2;
        }

        InterruptSignal.RestoreDefault();
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost(DateTime.UtcNow);
        Device.Init(args[0]);
        using var boot = new GameBoot(new GameBootOptions
        {
            DataFolder = args[0],
            StreamingAssetsFolder = args[1],
            BackendUrl = args[2] == "local" ? null : args[2],
            Clock = host.Clock,
        });
        using var signals = QuitSignals.Install(host.Runtime);
        boot.Boot(host.Runtime);
        var stdout = Console.Out;
        long frame = 0;
        while (!host.Runtime.QuitRequested)
        {
            host.Step();
            frame++;
            var model = DataManager.Instance;
            if (model is not { loadGameSuccess: true } || model.CurrentMapYield is not { } map)
            {
                Thread.Yield();
                continue;
            }

            if (frame % 6 == 0)
            {
                GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(10));
            }

            if (frame % 60 == 0)
            {
                stdout.WriteLine("money " + map.TotalRevenue.BigValue.ToString(CultureInfo.InvariantCulture) + " "
                    + host.Runtime.Time.Time.ToString("F3", CultureInfo.InvariantCulture));
                stdout.Flush();
            }
        }

        stdout.WriteLine("quit");
        stdout.Flush();
        return 0;
    }
}
