using Engine.Logging;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Services.Ads;

namespace Game.Tests.Composition;

/// <summary>
/// The game started as the window starts it: the simulated mediation network and the store, consent
/// form, notification dialog and app-services check all answering on one callback thread. Nothing of the
/// game may run there (a developer build throws when it does), so every error line of that thread counts.
/// </summary>
public sealed class OutsideAnswersOnWorkerThreadsTests() : RoadGame("worker-answers")
{
    /// <summary>Every error line of the callback thread, and the failures the test's thread logs with an exception.</summary>
    private sealed class ErrorLines : ILogSink
    {
        private readonly int _host = Environment.CurrentManagedThreadId;
        private readonly List<string> _lines = new();
        public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToList(); } }

        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Error) return;
            var mine = Thread.CurrentThread.Name == "Road test callbacks"
                || (Environment.CurrentManagedThreadId == _host && message.Contains("Exception", StringComparison.Ordinal));
            if (mine) lock (_lines) _lines.Add(message);
        }
    }

    [Fact]
    public void Ads_start_load_and_show_and_level_one_is_won_with_every_answer_arriving_on_the_callback_thread()
    {
        File.WriteAllText(Path.Combine(_root, SdkStartOptions.DefaultRemoteConfigFile), """
            { "ad_strategy_config": { "default_ad_strategy": "open", "strategy_config": { "open": { "unlock_inter": 0, "unlock_ban": 0, "type_0": [[0]] } } } }
            """);
        var errors = new ErrorLines();
        Logger.AddSink(errors);
        try
        {
            SimulatedAdNetwork network = null!;
            var host = LaunchGame(b => b.Sdk = new SdkStartOptions
            {
                LogToFile = false,
                AdNetwork = network = new SimulatedAdNetwork(_host!.World, new SimulatedAdSettings
                {
                    Seed = 3,
                    FillRate = 1,
                    CallbacksOnWorkerThread = true,
                    Callbacks = _callbacks,
                    CloseByItself = true,
                    InterstitialCloseAfterSeconds = 1,
                }),
            });
            var adEnds = 0;
            host.Run(() => EventManager.AddListenner(GameDefine.Event.AD_END, _ => adEnds++));

            Assert.True(host.StepUntil(() => _game!.StartupCompleted, 1200), "start-up did not finish:\n" + Recent(25));
            Assert.True(host.StepUntil(() => TuvoSDK.IsAdsReady() && ADManager.Instance.IsRequestedInterstitial, 1200), "ads never got ready:\n" + Recent(25));
            UIGameView? view = null;
            Assert.True(host.StepUntil(() => (view = UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView)) != null, 1200), "level 1 did not open");
            Assert.True(host.StepUntil(() => network.Overlay == null && GameManager.Instance._canDragging, 1800), "level 1 never let a patch be dragged:\n" + Recent(25));
            PuzzleDriver.PlayToTheEnd(host, view!);
            Assert.True(host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIGameWin) != null, 900), "no level-complete screen:\n" + Recent(25));
            Assert.True(host.StepUntil(() => adEnds > 0 && network.Overlay == null, 1800), "no interstitial ran to its end:\n" + Recent(25));

            Assert.True(errors.Lines.Count == 0, string.Join("\n", errors.Lines.Take(10)));
        }
        finally { Logger.RemoveSink(errors); }
    }
}
