namespace Fernhollow.Backend.Wire;

/// <summary>What the advanced functions require and what the account has done so far, with the three tests on it.</summary>
public readonly struct AdfMission(bool requireLogin, bool currentIsLogin, int requireBigTurntable, int currentBigTurntable, int requireHouseNum, int currentHouseNum)
{
    public readonly bool requireLogin = requireLogin;
    public readonly bool currentIsLogin = currentIsLogin;
    public readonly int requireBigTurntable = requireBigTurntable;
    public readonly int currentBigTurntable = currentBigTurntable;
    public readonly int requireHouseNum = requireHouseNum;
    public readonly int currentHouseNum = currentHouseNum;

    /// <summary>
    /// The sign-in requirement holds: none is asked for, or the account is signed in, as the server sees it or as
    /// this device knows (<paramref name="signedInHere"/>).
    /// </summary>
    public bool IsLogin(bool signedInHere) => !requireLogin || currentIsLogin || signedInHere;

    public bool IsLuckyDrawTimeEnough() => currentBigTurntable >= requireBigTurntable;

    public bool IsBuildHouseEnough() => currentHouseNum >= requireHouseNum;
}
