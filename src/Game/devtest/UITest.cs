using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Store;
using Fernhollow.Scenes;
using Button = Fernhollow.UI.Button;

namespace Fernhollow.DevTest;

/// <summary>
/// Small checks of the UI and of helpers: a picture from the backend's icon route, the unit-name generator, list and
/// text helpers, number formatting, a stepwise routine and its stop, button and text animations, a sorted list, and
/// the transition scene loaded in the background at the first press of the pointer.
/// </summary>
public sealed class UITest : Component
{
    public const string NamesFile = "num.txt";
    public const string PicturePath = "/local/icon/diamond.png";

    public Image? img;
    public SceneObject? father;
    public Text? txt;
    public Button? btn;
    public float btnScale = 1f;
    public int num;
    public SqlManager? sqlMgr;
    public Dest? dest;
    public RoutineHandle? cor;
    public long time = 200000;
    public List<RspHouse> lst = [];

    /// <summary>Shows how far the background load has come; null shows nothing.</summary>
    public Text? loadTxt;

    private int shownPercent = -1;

    /// <summary>The background load of the transition scene, once the pointer was pressed.</summary>
    public SceneLoadOperation? SceneLoad { get; private set; }

    /// <summary>
    /// Writes the 676 two-letter unit names "aa" to "zz", each quoted and followed by a comma, to "num.txt" in the
    /// data folder. A folder that cannot be written is logged and nothing else happens.
    /// </summary>
    public void SetNum()
    {
        string path = Path.Combine(Device.PersistentDataPath, NamesFile);
        try
        {
            File.WriteAllText(path, UnitNames());
            Log.Info("init successful");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("The unit names could not be written to " + path + ": " + e.Message);
        }
    }

    /// <summary>The unit names as <see cref="SetNum"/> writes them: "\"aa\",\"ab\",…\"zz\",".</summary>
    public static string UnitNames()
    {
        var all = new StringBuilder(676 * 5);
        for (char first = 'a'; first <= 'z'; first++)
        {
            for (char second = 'a'; second <= 'z'; second++)
            {
                all.Append('"').Append(first).Append(second).Append("\",");
            }
        }

        return all.ToString();
    }

    /// <summary>A new list without repeats: each item stays where it first occurs.</summary>
    public static List<string> DuplicateItemDelete(List<string> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<string>(items.Count);
        foreach (var item in items)
        {
            if (seen.Add(item))
            {
                result.Add(item);
            }
        }

        return result;
    }

    /// <summary>The text after the first "=" without its last character ("wid=42;" gives "42"); empty without one.</summary>
    public static string GetWidFromKeyValuePair(string? pair)
    {
        Log.Info("Key-value pair: " + pair);
        int eq = pair?.IndexOf('=', StringComparison.Ordinal) ?? -1;
        string tail = eq < 0 ? string.Empty : pair![(eq + 1)..];
        string wid = tail.Length == 0 ? string.Empty : tail[..^1];
        Log.Info("wid: " + wid);
        return wid;
    }

    /// <summary>Up to 1000 the number itself; above, whole thousands taken off while it is 1000 or more (the unit is not shown).</summary>
    public static string FormatCurrency(BigInteger num, int digit)
    {
        _ = digit;
        if (num <= 1000)
        {
            return num.ToString(CultureInfo.InvariantCulture);
        }

        while (num >= 1000)
        {
            num /= 1000;
        }

        return ((float)num).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// <paramref name="value"/> cut down to <paramref name="digits"/> decimals (floor, so 1.239 gives 1.23 and −1.231
    /// gives −1.24). A value out of the decimal range, or not a number, comes back as it is.
    /// </summary>
    public static float Round(float value, int digits)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) > 7.9e27f)
        {
            return value;
        }

        try
        {
            decimal factor = 1m;
            for (int i = 0; i < Math.Min(Math.Abs(digits), 27); i++)
            {
                factor *= 10m;
            }

            if (digits < 0)
            {
                factor = 1m / factor;
            }

            // The float's own decimal digits (0.29f is 0.29, not 0.2899999): the cut then lands where it is read.
            return (float)(Math.Floor((decimal)value * factor) / factor);
        }
        catch (OverflowException)
        {
            return value;
        }
    }

    /// <summary>Waits 2 s, then logs that it has finished.</summary>
    public IEnumerator ShowSomething()
    {
        yield return Wait.Seconds(2f);
        Log.Info("ShowSomething has finished");
    }

    /// <summary>Starts <see cref="ShowSomething"/> as <see cref="cor"/>.</summary>
    public void StartCor() => cor = Run(ShowSomething());

    public void StopCor()
    {
        Log.Info(cor == null ? "cor is empty" : "cor is not empty");
        Stop(cor);
        cor = null;
    }

    /// <summary>Squeezes <paramref name="button"/> to 0.7 of <paramref name="scale"/> and back, 0.2 s each way.</summary>
    public void BtnZoomAni(Button? button, float scale)
    {
        if (button == null)
        {
            return;
        }

        var t = button.Transform;
        Log.Info("Button scale: " + t.LocalScale.X.ToString(CultureInfo.InvariantCulture));
        t.TweenScale(0.7f * scale, 0.2f).OnComplete(() => t.TweenScale(scale, 0.2f));
    }

    /// <summary>Punches the text's scale.</summary>
    public void Ani() => txt?.Transform.TweenPunchScale(new Vector3(1.5f, 1.5f, 1.5f), 0.7f, 1, 1f);

    /// <summary>Logs four records in the order da, ba, aa, ca, sorts them by id and logs them again.</summary>
    public void TestNewRspHouse()
    {
        var aa = new RspHouse("aa", 0);
        var ba = new RspHouse("ba", 1);
        var ca = new RspHouse("ca", 2);
        var da = new RspHouse("da", 4);
        lst.Add(da);
        lst.Add(ba);
        lst.Add(aa);
        lst.Add(ca);
        LogHouses();
        lst.Sort(static (a, b) => a.id.CompareTo(b.id));
        Log.Info("after:***************************");
        LogHouses();
    }

    protected override void OnStart()
    {
        if (img != null)
        {
            NetManager.SetSpriteByUrl(this, img, NetManager.Url + PicturePath);
        }
    }

    protected override void Tick(float dt)
    {
        if (SceneLoad == null)
        {
            if (Runtime.Input.IsPointerDown)
            {
                // Once: the load runs in the background, held short of replacing this scene.
                SceneLoad = Runtime.Scenes.LoadSceneAsync(TransitionScene.BuildIndex);
                SceneLoad.AllowSceneActivation = false;
                Log.Info("Loading scene " + TransitionScene.BuildIndex + " in the background");
            }

            return;
        }

        int percent = (int)(SceneLoad.Progress * 100f);
        if (loadTxt != null && percent != shownPercent)
        {
            shownPercent = percent;
            loadTxt.Value = "Scene " + TransitionScene.BuildIndex + ": " + percent.ToString(CultureInfo.InvariantCulture) + " %";
        }
    }

    private void LogHouses()
    {
        for (int i = 0; i < lst.Count; i++)
        {
            Log.Info(i.ToString(CultureInfo.InvariantCulture) + ":" + lst[i].name + "::" + lst[i].id.ToString(CultureInfo.InvariantCulture));
        }
    }
}
