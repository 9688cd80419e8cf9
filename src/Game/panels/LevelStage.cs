namespace Fernhollow.Panels;

/// <summary>
/// A house's level stages as the level panel shows them: stage 1 below 25, 2 from 25, 3 from 50, 4 from 100 and 5
/// from 200, with the bar's fill toward the next stage (from 100 on, the share of the current hundred).
/// </summary>
public static class LevelStage
{
    public static int Of(int level) => level switch
    {
        >= 200 => 5,
        >= 100 => 4,
        >= 50 => 3,
        >= 25 => 2,
        _ => 1,
    };

    public static float Fill(int level)
    {
        if (level >= 100)
        {
            int rest = level - 100;
            while (rest >= 100)
            {
                rest -= 100;
            }

            return rest / 100f;
        }

        return level switch
        {
            >= 50 => (level - 50) / 50f,
            >= 25 => (level - 25) / 25f,
            _ => Math.Max(level, 0) / 25f,
        };
    }
}
