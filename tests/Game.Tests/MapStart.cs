using System.Numerics;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests;

/// <summary>The steps the test games that stand a map scene on the game's boot take alike.</summary>
internal static class MapStart
{
    /// <summary>Starts the model, shows the game in English and enters the map; returns the map's event bus.</summary>
    public static EvtSvc EnterInEnglish(GameBoot boot)
    {
        boot.StartModel();
        boot.Data!.curLanguage = Language.English;
        LanguageMgr.Instance.language = Language.English;
        return boot.EnterMap();
    }

    /// <summary>Sets the map's money and announces it, as an income would.</summary>
    public static void AnnounceMoney(MapYield map, BigInteger money)
    {
        map.TotalRevenue.SetBigValue(money);
        GameManager.SendEvt(EvtID.ShowTotalIncome, map.TotalRevenue.BigValue);
    }
}
