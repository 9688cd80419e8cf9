namespace Fernhollow.State;

/// <summary>
/// One backend operation by its name, with its "#"-joined parameter text; exactly one of the callbacks runs later on
/// the main thread (or neither, when the client sends nothing). The start-up points it at the backend client, so
/// the model can mirror itself without knowing the client.
/// </summary>
public delegate void BackendCall(string operation, Action? failCB, string msg, Action<object?>? successCB);
