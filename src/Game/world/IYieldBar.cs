using Fernhollow.Engine;

namespace Fernhollow.World;


/// <summary>
/// The production progress bar over a house, as the production cycles drive it. The bar widget implements it;
/// the cycles run (and pay) without one.
/// </summary>
public interface IYieldBar
{
    void Init(Transform follow, Framework.Records.BuildingConfig cfg);

    void SetFill(float fill);

    /// <summary>The yield text shown at the next rise.</summary>
    void SetTxtNum(string num);

    /// <summary>Starts the rising yield text; the bar clears the house's <see cref="Building.show"/> when it ends.</summary>
    void ShowTxt(Building house);

    void UnInit();
}
