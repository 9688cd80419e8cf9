/*
 * Numbers the missions from 1, so a default 0 matches none.
 */
namespace Fernhollow.State;

public enum MissionType
{
    Login = 1,
    LuckyDraw = 2,
    BuildHouse = 3,
}
