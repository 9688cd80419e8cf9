using Fernhollow.Framework.Account;
using Fernhollow.Framework.Bridge;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.Framework.Util;

namespace Fernhollow.State;

/// <summary>
/// The model's start-up, its mirror to the backend and its server restore, made once per run beside the model on the
/// persistent service object. <see cref="Current"/> is the run's set.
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

    public static ModelServices? Current { get; set; }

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
