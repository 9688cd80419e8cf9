namespace Fernhollow.Game.Tests;

/// <summary>Ways of running a <see cref="TestGame"/> against its backend until something happens.</summary>
internal static class GameSteps
{
    /// <summary>
    /// Steps frames, answering requests as they come, until <paramref name="done"/> holds; fails after
    /// <paramref name="maxSeconds"/> of game time, naming <paramref name="what"/>.
    /// </summary>
    public static void RunUntil(this TestGame game, Func<bool> done, double maxSeconds, string what)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && !done(); i++)
        {
            if (game.Net.PendingRequests > 0)
            {
                game.Settle();
            }
            else
            {
                game.Host.Step();
            }
        }

        Assert.True(done(), what + " did not happen within " + maxSeconds + " s of game time");
    }
}
