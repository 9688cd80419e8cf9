namespace Fernhollow.UI;

/// <summary>What <see cref="UIManager.OpenPanel"/> makes visible for a panel id.</summary>
public enum PanelShows
{
    /// <summary>Nothing (the panel shows itself, or the id only closes the pop-ups).</summary>
    Nothing,

    /// <summary>The wrapper whose child 0 is the panel.</summary>
    Wrapper,

    /// <summary>The panel's own object.</summary>
    Own,

    /// <summary>The shared dim mask, at once and fully.</summary>
    MaskAtOnce,
}
