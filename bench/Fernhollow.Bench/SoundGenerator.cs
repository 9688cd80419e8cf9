namespace Fernhollow.Bench;

/// <summary>
/// Writes the game's sounds (<see cref="SoundSynth"/>) as WAV files into src/Game/assets/resources/Sound. Run it
/// again after changing a sound: <c>dotnet run --project bench/Fernhollow.Bench -- sounds [FOLDER]</c>
/// </summary>
public sealed class SoundGenerator : ICustomRun
{
    public string Name => "sounds";

    public string Description => "synthesises the game's WAV sounds into src/Game/assets/resources/Sound (or FOLDER)";

    public int Run(string[] args)
    {
        string folder = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(UiArtGenerator.FindRepoRoot(), "src", "Game", "assets", "resources", "Sound");
        Directory.CreateDirectory(folder);
        foreach (var (name, wav) in SoundSynth.All())
        {
            var file = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(file, wav);
            Console.WriteLine($"{file} {wav.Length} bytes");
        }

        return 0;
    }
}
