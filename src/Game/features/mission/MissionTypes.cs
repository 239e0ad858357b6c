namespace PuzzleGame.Features.Mission;

/// <summary>Which part of the week a mission covers; stored as its number.</summary>
public enum MissionType
{
    None = 0,
    FourDay = 1,
    ThreeDay = 2,
}

public enum MissionState
{
    Unfinished = 0,
    Finished = 1,
}

/// <summary>How a reward's value reads: a number of items, or minutes of an unlimited-use buff.</summary>
public enum MissionRewardType
{
    CountType = 1,
    TimeType = 2,
}

/// <summary>The screen that hosts the mission reward screen.</summary>
public enum UIMissionRewardType
{
    Main = 0,
    Story = 1,
    Activity = 2,
}
