namespace Fernhollow.State;

/// <summary>
/// Lists eight lettered worker models, followed by None and Random.
/// </summary>
public enum WorkerModelType
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
    E = 4,
    F = 5,
    G = 6,
    H = 7,
    None = 8,
    Random = 9,
}
