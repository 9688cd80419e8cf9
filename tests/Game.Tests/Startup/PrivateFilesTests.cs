/*
 * Starts the game on a data folder and checks the Unix permission bits of the folder and of a list
 * of files in it. It runs once on a fresh folder and once on a folder that a first run filled and
 * the test then opened up, so a start must also tighten what already exists.
 */
using Fernhollow.Backend;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework.Records;
using Fernhollow.LocalBackend;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>The player's data folder and files after a start: nobody but the player can read or change them.</summary>
[Collection("Game")]
public sealed class PrivateFilesTests : IDisposable
{
    /// <summary>
    /// A mode combined with this mask must give 0: 644 leaves 044 and fails, 600 leaves nothing and
    /// passes.
    /// </summary>
    private const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_start_the_data_folder_and_the_players_files_are_the_owners_alone(bool leftLooseBefore)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // file modes are a POSIX matter
        }

        string data = folders.Install("a");
        if (leftLooseBefore)
        {
            // As an older run left them: a 755 folder with 644 files.
            using (var game = new StartupDriver(data, folders.Bundle.Folder))
            {
                Assert.True(game.StepUntil(() => game.InMap));
                game.Quit();
            }

            // The enumeration yields only what is inside the folder, so the folder itself is
            // appended.
            foreach (var path in Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Append(data))
            {
                File.SetUnixFileMode(path, Directory.Exists(path) ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100);
            }
        }

        using (var game = new StartupDriver(data, folders.Bundle.Folder))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            game.Frame(60);
            // Checked while the game still runs, because SQLite normally removes the -wal and -shm
            // files when the last connection closes.
            string[] files =
            [
                DeviceInfo.InstallIdFile, SqlSaveTables.DatabaseName + ".db", SqlSaveTables.DatabaseName + ".db-wal", SqlSaveTables.DatabaseName + ".db-shm",
                Device.PrefsFileName, OutputLogFile.FileName,
                Path.Combine(LocalBackendHost.FolderName, LocalServer.DatabaseFileName), Path.Combine(LocalBackendHost.FolderName, LocalServer.DatabaseFileName + "-wal"),
            ];
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            Assert.Equal((UnixFileMode)0, File.GetUnixFileMode(Path.Combine(data, LocalBackendHost.FolderName)) & Others);
            foreach (var name in files)
            {
                string path = Path.Combine(data, name);
                // Existence comes first, so a missing file fails under its own name instead of as
                // an exception from reading its mode.
                Assert.True(File.Exists(path), name + " is missing");
                Assert.True((File.GetUnixFileMode(path) & Others) == 0, name + ": " + File.GetUnixFileMode(path));
            }

            game.Quit();
        }
    }
}
