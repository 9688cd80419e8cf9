using System.Collections;
using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The small mark of the usage-statistics library on the statistics page: hidden, and shown 2 s after it starts only
/// when that library reports a token. It decides once.
/// </summary>
public sealed class StatisticsIcon : Component
{
    public const float Delay = 2f;

    public Image? Icon;

    protected override void OnStart()
    {
        Icon = GetComponent<Image>();
        if (Icon != null)
        {
            Icon.RaycastTarget = false;
            Icon.Enabled = false;
        }

        Run(Decide());
    }

    private IEnumerator Decide()
    {
        yield return Wait.Seconds(Delay);
        if (Icon != null)
        {
            Icon.Enabled = VornAdsManager.Instance?.GetHasTokenStatistics() == true;
        }
    }
}
