using Fernhollow.Framework.Events;

namespace Fernhollow.Game.Tests.State.Handlers;

/// <summary>One notification as a listener received it.</summary>
internal readonly record struct Note(EvtID Id, object? P1, object? P2, object? P3);
