namespace Fernhollow.UI;

/// <summary>Chooses a button's click sound and press animation.</summary>
public enum BtnType
{
    None = 0,
    Normal = 1,
    UpdateBuilding = 2,
    CantUnlockMap = 3,
}
