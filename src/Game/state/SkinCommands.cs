using Fernhollow.Engine;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;

namespace Fernhollow.State;

/// <summary>Worker skins: the request to wear or unlock one, and the owned and current skins the backend reports.</summary>
internal sealed class SkinCommands(DataManager data)
{
    internal void OnChangeWorkerSkin(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeWorkerSkin;
        if (p1 is not WorkerModelType skin || skin is not ((>= WorkerModelType.A and <= WorkerModelType.H) or WorkerModelType.Random))
        {
            EventPayloads.Ignored(evt, "the skin", p1);
            return;
        }

        if (skin == WorkerModelType.Random && data.hadWorkerSkinLst.Count < 2)
        {
            return;
        }

        var name = skin.ToString();
        var owned = skin == WorkerModelType.Random || UserInfo.workerTypeLst.Contains(name, StringComparison.Ordinal);
        data.sendSkinRequest(owned ? DataManager.WearSkinOperation : DataManager.UnlockSkinOperation, name);
    }

    /// <summary>
    /// Rebuilds the owned skins from the account's skin text (names joined by "1", as "A1B1C"), plus Random once
    /// two or more are owned. The list is emptied first, so after an account change no skin of the previous
    /// account stays. A text naming no skin leaves the default skin A.
    /// </summary>
    public void SetOrUpdateWorkerSkinLst()
    {
        data.hadWorkerSkinLst ??= [];
        data.hadWorkerSkinLst.Clear();

        // The owned skins are joined by "1"; a text without one ("", "B", anything else) stands for skin A alone.
        var owned = UserInfo.workerTypeLst.Contains('1', StringComparison.Ordinal) ? UserInfo.workerTypeLst.Split('1') : [];
        foreach (var piece in owned)
        {
            if (piece.Length == 1 && piece[0] is >= 'A' and <= 'H')
            {
                var skin = (WorkerModelType)(piece[0] - 'A');
                if (!data.hadWorkerSkinLst.Contains(skin))
                {
                    data.hadWorkerSkinLst.Add(skin);
                }
            }
        }

        if (data.hadWorkerSkinLst.Count == 0)
        {
            data.hadWorkerSkinLst.Add(WorkerModelType.A);
        }
        else if (data.hadWorkerSkinLst.Count > 1)
        {
            data.hadWorkerSkinLst.Add(WorkerModelType.Random);
        }

        Log.Info("获取工人皮肤成功");
    }

    /// <summary>The skin in use becomes <paramref name="skin"/>, in the model and in the account record.</summary>
    public void SaveCurrentModelType(WorkerModelType skin)
    {
        data.workerModelType = skin;
        UserInfo.curWorkerSkin = skin.ToString();
    }

    /// <summary>The skin in use from the account record (A when it names none), then the owned skins.</summary>
    public void GetCurModelType()
    {
        data.workerModelType = TryParseSkin(UserInfo.curWorkerSkin, out var skin) ? skin : WorkerModelType.A;
        SetOrUpdateWorkerSkinLst();
    }

    /// <summary>A skin a worker can wear, by its name: "A" to "H" or "Random"; anything else (a number too) is none.</summary>
    internal static bool TryParseSkin(string? text, out WorkerModelType skin)
    {
        skin = text switch
        {
            [var c] when c is >= 'A' and <= 'H' => (WorkerModelType)(c - 'A'),
            nameof(WorkerModelType.Random) => WorkerModelType.Random,
            _ => WorkerModelType.None,
        };
        return skin != WorkerModelType.None;
    }
}
