using Fernhollow.Game.Tests.Architecture.Probe.Resets;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Architecture;

/// <summary>
/// A new game starts from clean statics: every mutable static field of the game is put back by the one reset at
/// start-up, so nothing of one game (or test) leaks into the next.
/// </summary>
public sealed class StaticResetTests
{
    [Fact]
    public void The_game_reset_reaches_every_mutable_static_field_of_the_game()
    {
        var missed = StaticResetRules.Unreset(typeof(Program).Assembly, "Fernhollow", typeof(GameStatics).GetMethod(nameof(GameStatics.ResetAll))!);

        Assert.True(missed.Count == 0, "Not reset by " + nameof(GameStatics.ResetAll) + ": " + string.Join(", ", missed));
    }

    [Fact]
    public void The_check_finds_the_statics_a_reset_forgets_and_passes_the_ones_it_clears()
    {
        var missed = StaticResetRules.Unreset(typeof(ProbeStatics).Assembly, typeof(ProbeStatics).Namespace!, typeof(ProbeStatics).GetMethod(nameof(ProbeStatics.Reset))!);

        Assert.Equal([typeof(ProbeHolder).FullName + ".lastSeen", typeof(ProbeStatics).FullName + ".forgotten"], missed);
    }
}
