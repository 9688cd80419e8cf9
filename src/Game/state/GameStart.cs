namespace Fernhollow.State;

/// <summary>Which of the three starts the model took.</summary>
public enum GameStart
{
    None,
    NewGame,
    LocalSave,
    ServerRestore,
}
