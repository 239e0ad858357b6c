namespace PuzzleGame.Features.Daily;

/// <summary>The tabs of the awards gallery.</summary>
public enum AwardType
{
    None = 0,
    Daily = 1,
    Story = 2,
    Activity = 3,
}
