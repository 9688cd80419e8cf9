using Fernhollow.Framework;

namespace Fernhollow.UI;

/// <summary>The registry slot of the screen manager, reached as <c>ManagerRoot.uiMgr</c> by code that uses this layer.</summary>
public static class UiRegistry
{
    extension(ManagerRoot)
    {
        /// <summary>The map scene's <see cref="UIManager"/>, or null outside a map scene.</summary>
        public static UIManager? uiMgr => UIManager.instance;
    }
}
