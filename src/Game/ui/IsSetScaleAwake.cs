namespace Fernhollow.UI;

/// <summary>Whether a button takes its rest scale from its object when it is created.</summary>
public enum IsSetScaleAwake
{
    No = 0,
    Yes = 1,
}
