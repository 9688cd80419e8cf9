namespace Fernhollow.Ads;

/// <summary>The ad networks; <see cref="None"/> marks that no banner has been shown yet.</summary>
public enum AdsPlatform
{
    Google = 0,
    FaceBook = 1,
    IronSource = 2,
    Unity = 3,
    Pangle = 4,
    None = 5,
}
