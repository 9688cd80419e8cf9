namespace Fernhollow.Framework.Events;

/// <summary>A bus listener: three untyped values (boxed numbers, enums, tuples, texts; null when absent).</summary>
public delegate void EvtHandler(object? p1, object? p2, object? p3);
