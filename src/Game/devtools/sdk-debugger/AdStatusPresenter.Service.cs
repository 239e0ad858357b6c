namespace PuzzleGame.Devtools;

// The presenter's side of the ad service: readiness, the revenue sums and the 17 report subscriptions.
public sealed partial class AdStatusPresenter
{
    private static (bool Ready, double Tch001, double Tch02) ReadAdService() => (false, 0, 0);

    internal void AddCallbacks() { }

    internal void RemoveCallbacks() { }
}
