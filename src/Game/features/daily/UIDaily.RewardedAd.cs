using PuzzleGame.App;

namespace PuzzleGame.Features.Daily;

public sealed partial class UIDaily
{
    private void ShowRewardedADWithLoading(string placement, Action reward, Action<string>? fail, Action dismiss)
    {
        Log.W("[Daily] no rewarded ad for " + placement);
        fail?.Invoke("unavailable");
        dismiss();
        _ = reward;
    }
}
