using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;

namespace PuzzleGame.Play;

/// <summary>Connects puzzle play and the store catalogue to the start-up road and the save data.</summary>
public static class PlayModule
{
    public static void Register()
    {
        GameSeams.GameManagerInitialize = () =>
        {
            // The buff keeper lives with the scene from start-up on, so expiries are seen every frame.
            _ = BuffMgr.Instance;
            GameManager.Instance.Initialize();
        };
        GameSeams.InitPatchPool = () => GameManager.Instance.InitPatchPool();
        GameSeams.GoToUIGameView = level => GameManager.Instance.GoToUIGameView(level);
        GameSeams.StoreDataInitialize = () => StoreData.Instance.Initialize();
        GameSeams.StoreDataOnDestroy = () => StoreData.Instance.OnDestroy();
        DataSeams.HasDoublePuzzleBuff = () => BuffMgr.HasInstance && BuffMgr.Instance.HasBuff(BuffType.DoublePuzzle);
        DataSeams.IsCheckMode = () => GameManager.HasInstance && GameManager.Instance.IsCheckMode;
        RemoteConfigRegistry.SetMaker("GamePlayConfig", () => new GamePlayConfig());
        RemoteConfigRegistry.SetMaker("ContinueStyleConfig", () => new ContinueStyleConfig());
        RemoteConfigRegistry.SetMaker("CoinConfig", () => new CoinConfig());
        RemoteConfigRegistry.SetMaker("GoodsConfig", () => new GoodsConfig());
    }
}
