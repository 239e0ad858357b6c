namespace PuzzleGame.Play;

public enum PropsType { Normal = 0, Toggle = 1 }

public enum PropsEndType { Trigger = 0, DurationStage = 1, Event = 2 }

/// <summary>A prop's use; <see cref="InUse"/> is part of the stored values but never entered.</summary>
public enum PropsState { None = 0, InUse = 1, Active = 2, Pause = 3 }

/// <summary>What a prop button shows and what pressing it does.</summary>
public enum PropsBtnStage { Lock = 0, NotEnough = 1, Enough = 2, Unlimited = 3, Active = 4, Pause = 5, UnlimitedUseFirst = 6 }
