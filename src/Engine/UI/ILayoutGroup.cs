namespace Fernhollow.Engine.UI;

/// <summary>A component that places its children (a vertical list).</summary>
internal interface ILayoutGroup
{
    void ApplyLayout();
}
