using System.Collections;
using System.Globalization;
using Fernhollow.Engine;

namespace Fernhollow.DevTest;

/// <summary>Logs a 64-bit number at start; its routine logs one line ten times, half a second apart.</summary>
public sealed class ScrollViewTest : Component
{
    public const long Number = 6496858515963904;
    public const int Repeats = 10;

    public IEnumerator LogLines()
    {
        for (int i = 0; i < Repeats; i++)
        {
            Log.Info("ScrollViewTest routine line");
            yield return Wait.Seconds(0.5f);
        }
    }

    public void StartLines() => Run(LogLines());

    protected override void OnStart() => Log.Info(Number.ToString(CultureInfo.InvariantCulture));
}
