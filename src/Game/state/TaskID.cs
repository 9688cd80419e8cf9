namespace Fernhollow.State;

/// <summary>Ids of the backend's tasks. The City entries carry 1002 in their names, as the backend knows them.</summary>
public enum TaskID
{
    LuckyDraw15 = 1,
    UpdateBuilding20 = 2,
    UnlockBuilding = 3,
    InLand_1001_101_4 = 4,
    InLand_1001_101_8 = 5,
    InLand_1001_101_12 = 6,
    InLand_1001_102_4 = 7,
    InLand_1001_102_8 = 8,
    InLand_1001_103_4 = 9,
    InLand_1001_103_8 = 10,
    InLand_1001_104_6 = 11,
    SeaSide_1002_101_4 = 12,
    SeaSide_1002_101_8 = 13,
    SeaSide_1002_101_12 = 14,
    SeaSide_1002_102_4 = 15,
    SeaSide_1002_102_8 = 16,
    SeaSide_1002_103_4 = 17,
    SeaSide_1002_103_8 = 18,
    SeaSide_1002_104_6 = 19,
    City_1002_101_4 = 20,
    City_1002_101_8 = 21,
    City_1002_101_12 = 22,
    City_1002_102_4 = 23,
    City_1002_102_8 = 24,
    City_1002_103_4 = 25,
    City_1002_103_8 = 26,
    City_1002_104_6 = 27,
}
