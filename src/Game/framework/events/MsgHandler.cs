namespace Fernhollow.Framework.Events;

/// <summary>One registered handler and the object it belongs to (null for a free function).</summary>
public readonly record struct MsgHandler(EvtHandler Callback, object? Owner);
