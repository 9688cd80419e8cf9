namespace Fernhollow.Game.Tests.Architecture.Probe;

/// <summary>A type that calls the window library itself, past the engine: what the Raylib check must report.</summary>
internal static class DrawsDirectly
{
    public static int Width() => Raylib_cs.Raylib.GetScreenWidth();
}
