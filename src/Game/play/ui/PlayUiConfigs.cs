using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>"game_tips_anim_config": how long and how often the first-level hint animates.</summary>
public sealed class GameTipsAnimConfig : PlayRemoteRecord
{
    public override string RemoteKey => "game_tips_anim_config";

    public float duration = 10;
    public int count = 3;

    public override void OnFetchComplete() => Log.I("duration_config => {0},{1}", duration, count);
}

/// <summary>"patch_effect_config": the speed factor of the dissolve of fixed pictures and outlines.</summary>
public sealed class PatchEffectConfig : PlayRemoteRecord
{
    public override string RemoteKey => "patch_effect_config";

    public float scale = 1;

    public float GetEffectScale() => scale;

    public override void OnFetchComplete() => Log.I("patchEffectConfig.scale = {0}", scale);
}
