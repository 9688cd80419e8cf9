using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;
using Fernhollow.UI;

namespace Fernhollow.Scenes;

/// <summary>
/// A window that says one thing and closes again, for a start that cannot go on before the game's texts are loaded:
/// the message in the three languages of the game, on the game's cream page, for <see cref="Seconds"/> or until the
/// window is closed.
/// </summary>
public static class NoticeWindow
{
    public const float Seconds = 12f;

    /// <summary>The message of a second start on a data folder in use, in simplified Chinese, traditional Chinese and English.</summary>
    public static string[] FolderInUse(string folder) =>
    [
        "Fernhollow 已经在使用存档文件夹 " + folder + " 运行。请先关闭那个游戏，或用 --data 指定另一个文件夹。",
        "Fernhollow 已經在使用存檔資料夾 " + folder + " 執行。請先關閉那個遊戲，或用 --data 指定另一個資料夾。",
        "Fernhollow is already running with the save folder " + folder + ". Close that game first, or start this one with --data and another folder.",
    ];

    /// <summary>Shows <paramref name="lines"/> in a window of its own; the window host's exit code.</summary>
    public static int Show(IReadOnlyList<string> lines, WindowOptions window)
    {
        ArgumentNullException.ThrowIfNull(lines);
        using var runtime = new Runtime();
        var canvas = Ui.CreateCanvas("NoticeCanvas");
        var page = Ui.CreateStretched("Page", canvas.SceneObject).SceneObject.AddComponent<Image>();
        page.Color = UiLook.Cream;
        var text = Ui.CreateText("Message", canvas.SceneObject, string.Join("\n\n", lines), UiLook.BodySize, new Vector2(920f, 1500f));
        text.Color = UiLook.Ink;
        canvas.SceneObject.AddComponent(new CloseAfter(Seconds));
        return new WindowHost().Run(runtime, window);
    }

    private sealed class CloseAfter(float seconds) : Component
    {
        private float left = seconds;

        protected override void Tick(float dt)
        {
            left -= dt;
            if (left <= 0f)
            {
                Runtime.Current?.Quit();
            }
        }
    }
}
