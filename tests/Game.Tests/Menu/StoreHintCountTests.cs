/*
 * The most a coin balance affords is coins divided by price, rounded down, and 0 when the price is
 * zero or negative.
 */
using PuzzleGame.Menu;

namespace Game.Tests.Menu;

public class StoreHintCountTests
{
    [Theory]
    [InlineData(250, 100, 2)]
    [InlineData(300, 100, 3)]
    [InlineData(99, 100, 0)]
    [InlineData(0, 100, 0)]
    [InlineData(1000, 0, 0)]
    [InlineData(1000, -5, 0)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void The_most_the_coins_afford(int coins, int price, int max) =>
        Assert.Equal(max, UIStoreHintTips.GetMaxCount(coins, price));
}
