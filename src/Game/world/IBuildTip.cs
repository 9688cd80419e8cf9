namespace Fernhollow.World;

/// <summary>The construction progress tip over a house: the power so far over the power needed.</summary>
public interface IBuildTip
{
    bool IsActive { get; }

    void SetText(string now);

    /// <summary>Hides the tip (the house is complete).</summary>
    void UnInit();
}
