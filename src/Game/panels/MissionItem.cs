using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// One requirement row of the advanced-function panel, built over a row object named "prefix_type": its wording,
/// its progress "done/required", a button to where the requirement is met and a tick once it is. The required
/// number is read once, when the row is built.
/// </summary>
public sealed class MissionItem
{
    public readonly AdvancedFunctionPanel owner;
    public readonly Text? txtContent;
    public readonly Text? txtNum;
    public readonly Button? btnGo;
    public readonly Text? txtBtn;
    public readonly SceneObject? imgTick;
    public readonly MissionType type;
    public readonly int reqNum;

    public MissionItem(SceneObject row, AdvancedFunctionPanel owner)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(owner);
        this.owner = owner;
        type = TypeOf(row.Name);
        txtContent = row.FindChild("txt")?.GetComponent<Text>();
        btnGo = row.FindChild("BtnGO")?.GetComponent<Button>();
        txtNum = row.FindChild("txtNum")?.GetComponent<Text>();
        txtBtn = row.FindChild("BtnGO/Face/Text")?.GetComponent<Text>();
        imgTick = row.FindChild("ImgTick");
        var mission = owner.Requirements;
        reqNum = type switch
        {
            MissionType.BuildHouse => mission.requireHouseNum,
            MissionType.LuckyDraw => mission.requireBigTurntable,
            MissionType.Login => mission.requireLogin ? 1 : 0,
            _ => 0,
        };

        Action? go = type switch
        {
            MissionType.BuildHouse => static () => UIManager.instance?.ClosePanel(Panel.AdvancedFunctionPanel, 1),
            MissionType.LuckyDraw => static () => UIManager.instance?.GoLuckyDrawFromAdvance(),
            MissionType.Login => static () => UIManager.instance?.GoLoginFromAdvance(),
            _ => null,
        };
        if (go != null)
        {
            btnGo?.onClick.AddListener(go);
        }
    }

    /// <summary>The type in a row object's name: the number between its first "_" and the next one (0 when there is none).</summary>
    public static MissionType TypeOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var parts = name.Split('_');
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? (MissionType)n : 0;
    }

    /// <summary>Whether the row counts as done.</summary>
    public bool IsMet
    {
        get
        {
            var mission = owner.Requirements;
            return type switch
            {
                MissionType.Login => UserInfo.status == 1 || mission.currentIsLogin,
                MissionType.LuckyDraw => mission.IsLuckyDrawTimeEnough(),
                MissionType.BuildHouse => mission.IsBuildHouseEnough(),
                _ => false,
            };
        }
    }

    /// <summary>
    /// Redraws the row: a met one hides its button and shows its tick. The count is the account's own, shown as
    /// done once it reaches the requirement (a met row reads "required/required").
    /// </summary>
    public void UpdateState()
    {
        bool met = IsMet;
        UIRoot.SetActive(btnGo, !met);
        UIRoot.SetActive(imgTick, met);
        int current = type switch
        {
            MissionType.LuckyDraw => owner.Requirements.currentBigTurntable,
            MissionType.BuildHouse => owner.Requirements.currentHouseNum,
            _ => -1,
        };
        if (current >= 0 && txtNum != null)
        {
            txtNum.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", met ? reqNum : current, reqNum);
        }
    }

    /// <summary>The wording with the required number, and the button's label.</summary>
    public void GetLanguageTxt()
    {
        if (txtContent != null)
        {
            switch (type)
            {
                case MissionType.Login:
                    txtContent.Value = I18N.GetStr(AdvancedFunctionPanel.LoginText);
                    break;
                case MissionType.LuckyDraw or MissionType.BuildHouse:
                    txtContent.Value = I18N.GetStr(4000 + (int)type) + reqNum.ToString(CultureInfo.InvariantCulture) + I18N.GetStr(4011 + (int)type);
                    break;
            }
        }

        if (txtBtn != null)
        {
            txtBtn.Value = I18N.GetStr(AdvancedFunctionPanel.GoText);
        }
    }
}
