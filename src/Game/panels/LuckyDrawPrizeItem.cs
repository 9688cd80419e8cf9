using System.Globalization;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// One slot of the lucky wheel: its place (1 to 6), the prize the backend listed for it, and the slot's amount
/// text and picture. The picture starts as the game's own icon of the prize and is replaced by the listed one once
/// it has downloaded.
/// </summary>
public sealed class LuckyDrawPrizeItem
{
    /// <summary>Shown after the amount of an income slot: minutes of income.</summary>
    public const int YieldSuffixText = 1600;

    public LuckyDrawPrizeItem(SceneObject slot, int place, LuckyDrawItem item, Component panel)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(panel);
        this.item = slot;
        itemId = place;
        data = item;
        num = item.number;
        owner = panel;
        txtNum = slot.FindChild("txtNum")?.GetComponent<Text>();
        imgReward = slot.FindChild("imgReward")?.GetComponent<Image>();
        UIRoot.SetActive(txtNum, true);
        UIRoot.SetActive(imgReward, true);
        if (imgReward != null && !string.IsNullOrEmpty(item.icon))
        {
            NetManager.SetSpriteByUrl(owner, imgReward, item.icon);
        }
    }

    /// <summary>The slot's place on the disc, 1 (the coins, at the top at rest) to 6.</summary>
    public int itemId;

    /// <summary>The prize's amount.</summary>
    public int num;

    public Text? txtNum;

    public SceneObject item;

    public Image? imgReward;

    public LuckyDrawItem data;

    /// <summary>The panel that runs the picture's download.</summary>
    public Component owner;

    /// <summary>The amount: "+" and the number, with "minutes of income" after it on an income slot.</summary>
    public void ShowTxt()
    {
        if (txtNum == null)
        {
            return;
        }

        string text = "+" + num.ToString(CultureInfo.InvariantCulture);
        if (item.Name.Contains("Yield", StringComparison.Ordinal))
        {
            text += I18N.GetStr(YieldSuffixText);
        }

        txtNum.Value = text;
    }
}
