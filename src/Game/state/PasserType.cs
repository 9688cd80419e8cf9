/*
 * Numbers passer kinds; name digits and values differ: StandPasser3 is 1.
 */
namespace Fernhollow.State;

public enum PasserType
{
    None = 0,
    StandPasser3 = 1,
    StandPasser1 = 2,
    MovePasser = 3,
    StandPasser2 = 4,
}
