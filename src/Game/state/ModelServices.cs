namespace Fernhollow.State;

/// <summary>
/// The model's start-up, its mirror to the backend and its server restore: the classes the model owns for them.
/// </summary>
public sealed class ModelServices
{
    public ModelServices(DataManager model)
    {
        Model = model;
        Uploads = new SnapshotUploader(model);
        Restore = new ServerRestore(model);
        Startup = new ModelStartup(model, Uploads, Restore);
    }

    /// <summary>The running model's set (the model owns it).</summary>
    public static ModelServices? Current => DataManager.Instance?.Services;

    public DataManager Model { get; }

    public ModelStartup Startup { get; }

    public SnapshotUploader Uploads { get; }

    public ServerRestore Restore { get; }

    /// <summary>Points every part at the same backend call.</summary>
    public void SetBackend(BackendCall? call)
    {
        Uploads.Backend = call;
        Restore.Backend = call;
        Startup.Backend = call;
    }
}
