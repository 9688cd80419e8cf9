using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.GameCrashRunner;

/// <summary>
/// Plays the shipped game headless as fast as it can, for the crash test: the real boot on a data folder, income of
/// 100 a second of game time once the map is up, and each game second a line "money M T" (the live money, the game
/// time) on the output, until it is killed, or until SIGTERM or Ctrl+C quits it as closing the window does.
/// Usage: Fernhollow.GameCrashRunner DATA_FOLDER STREAMING_ASSETS BACKEND_URL|local [hang:SECONDS|buy|link:URL]
/// With "hang:SECONDS" the frame loop stops answering after its first report (as a frame stuck in a long computation
/// would), and a quit signal left unanswered for SECONDS ends the process. With "buy" the money is saved once there is
/// plenty, then one capacity level and one hiring-rate level are bought, a line "bought CAPACITY RATE MONEY" is
/// printed (the levels and the money after paying), and no more income comes. With "link:URL" it starts as if
/// opened by that link: on a folder another game holds, it hands the link over as the game's own second start does.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        TimeSpan? hangGrace = args.Length == 4 && args[3].StartsWith("hang:", StringComparison.Ordinal)
            && double.TryParse(args[3].AsSpan(5), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            ? TimeSpan.FromSeconds(seconds) : null;
        bool buy = args.Length == 4 && args[3] == "buy";
        string? link = args.Length == 4 && args[3].StartsWith("link:", StringComparison.Ordinal) ? args[3][5..] : null;
        if (args.Length is not (3 or 4) || (args.Length == 4 && hangGrace == null && !buy && link == null))
        {
            Console.Error.WriteLine("usage: Fernhollow.GameCrashRunner DATA_FOLDER STREAMING_ASSETS BACKEND_URL [hang:SECONDS|buy]");
            return 2;
        }

        InterruptSignal.RestoreDefault();
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost(DateTime.UtcNow);
        Device.Init(args[0]);
        using var folderLock = DataFolderLock.TryAcquire(Device.PersistentDataPath);
        if (folderLock == null)
        {
            if (Fernhollow.Program.HandOverLink(Device.PersistentDataPath, link))
            {
                return 0;
            }

            Console.Error.WriteLine(NoticeWindow.FolderInUse(Device.PersistentDataPath)[^1]);
            return Fernhollow.Program.FolderInUseExitCode;
        }
        using var boot = new GameBoot(new GameBootOptions
        {
            DataFolder = args[0],
            StreamingAssetsFolder = args[1],
            BackendUrl = args[2] == "local" ? null : args[2],
            Clock = host.Clock,
            DeepLink = link,
        });
        using var signals = hangGrace is { } grace ? QuitSignals.Install(host.Runtime, grace) : QuitSignals.Install(host.Runtime);
        boot.Boot(host.Runtime);
        var stdout = Console.Out;
        long frame = 0;
        bool bought = false;
        while (!host.Runtime.QuitRequested)
        {
            // The game's clock runs far ahead of the wall clock here. A snapshot saves and sends on a worker in a
            // few milliseconds of real time, in which a real game moves on by a frame or so; so game time waits for
            // the snapshot here instead of running on for seconds of money that a kill would find unsaved.
            while (ModelServices.Current?.Uploads.SnapshotRunning == true && !host.Runtime.QuitRequested)
            {
                host.Runtime.Step(0f);
                Thread.Yield();
            }

            host.Step();
            frame++;
            var model = DataManager.Instance;
            if (model is not { loadGameSuccess: true } || model.CurrentMapYield is not { } map)
            {
                Thread.Yield();
                continue;
            }

            if (buy && !bought && map.TotalRevenue.BigValue >= 100_000)
            {
                // The money as saved, then two purchases: their price must reach the save with what they bought.
                model.SaveData();
                var below = UIManager.instance!.belowPanel!;
                below.UpdateWorkerCapacity();
                below.UpdateEmoployWorkerSpeed();
                var row = map.mapSaveData;
                stdout.WriteLine("bought " + row.workersCapacity.ToString(CultureInfo.InvariantCulture) + " "
                    + row.workersProductionRate.ToString(CultureInfo.InvariantCulture) + " " + map.TotalRevenue.BigValue.ToString(CultureInfo.InvariantCulture));
                stdout.Flush();
                bought = true;
            }

            if (frame % 6 == 0 && !bought)
            {
                GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(buy ? 5_000 : 10));
            }

            if (frame % 60 == 0)
            {
                stdout.WriteLine("money " + map.TotalRevenue.BigValue.ToString(CultureInfo.InvariantCulture) + " "
                    + host.Runtime.Time.Time.ToString("F3", CultureInfo.InvariantCulture));
                stdout.Flush();
                while (hangGrace != null)
                {
                    Thread.Sleep(50); // stuck: no more frames
                }
            }
        }

        stdout.WriteLine("quit");
        stdout.Flush();
        return 0;
    }
}
