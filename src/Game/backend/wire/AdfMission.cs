namespace Fernhollow.Backend.Wire;

/// <summary>What the advanced functions require and what the account has done so far.</summary>
public readonly struct AdfMission(bool requireLogin, bool currentIsLogin, int requireBigTurntable, int currentBigTurntable, int requireHouseNum, int currentHouseNum)
{
    public readonly bool requireLogin = requireLogin;
    public readonly bool currentIsLogin = currentIsLogin;
    public readonly int requireBigTurntable = requireBigTurntable;
    public readonly int currentBigTurntable = currentBigTurntable;
    public readonly int requireHouseNum = requireHouseNum;
    public readonly int currentHouseNum = currentHouseNum;
}
