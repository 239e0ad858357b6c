/*
 * Shows one prop's icon and title on a card and animates them in. OnCreate fetches the three
 * sprites once, so it has to run before OnShow, which picks one of them by the prop id in the
 * first show parameter and then calls Play. Play first resets the icon and texts to a hidden or
 * enlarged start, then fades the icon while a sequence scales icon and texts down one after
 * another.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>The card inside the tutorial overlay that announces a newly unlocked prop.</summary>
public sealed class SubUnlockProps : SubUIBase
{
    public Image? imgIcon;
    public Node? objLight, fx, objDes1;
    public Label? i2Des2;
    public Sprite? spHint, spMagic, spRegroup;
    private readonly List<PlayTween> _anims = new();

    protected override void OnCreate()
    {
        spHint = WindowSkins.Get(WindowSkins.Hint);
        spMagic = WindowSkins.Get(WindowSkins.Magic);
        spRegroup = WindowSkins.Get(WindowSkins.Regroup);
    }

    private PlayTweens Tweens => PlayTweens.Of(World!);

    public override void OnShow(object?[]? param)
    {
        var id = param is { Length: > 0 } ? param[0]?.ToString() : null;
        if (i2Des2 != null)
        {
            // The untranslated term is shown when Translate gives back nothing, so the title
            // doesn't go blank.
            var term = PropsMgr.GetGuidePropsTitle(id);
            var text = ILUtil.Translate(term);
            i2Des2.Text = string.IsNullOrEmpty(text) ? term : text;
        }
        if (imgIcon != null)
            imgIcon.Sprite = id switch { GameDefine.Props.HINT_ID => spHint, GameDefine.Props.MAGIC_ID => spMagic, _ => spRegroup };
        foreach (var e in Node.GetComponentsInChildren<ParticleEmitter>(true)) e.SortingOrder = 1;
        Play();
    }

    private void Play()
    {
        if (imgIcon == null) return;
        var icon = imgIcon.Node;
        icon.Rect.LocalScale = new Vector3(2, 2, 1);
        imgIcon.Alpha = 0;
        objLight?.SetActive(false);
        fx?.SetActive(false);
        var des2 = i2Des2?.Node;
        foreach (var d in new[] { objDes1, des2 })
        {
            if (d == null) continue;
            d.SetActive(false);
            d.Rect.LocalScale = new Vector3(2, 2, 1);
        }
        AudioManager.Instance.PlaySoundEffect(SoundType.PropsUnlock);
        _anims.Add(Tweens.Alpha(imgIcon, 1, 0.2f));
        // The icon takes 0.3 + 0.1 s and the two texts 0.3 s each, 1 s in all. When a text node is
        // missing, its step scales the icon to the 1 it already has, which keeps the sequence
        // going.
        Tweens.Sequence(
            () => Tweens.Scale(icon, 0.8f, 0.3f).Then(() =>
            {
                objLight?.SetActive(true);
                fx?.SetActive(true);
                if (fx != null) foreach (var e in fx.GetComponentsInChildren<ParticleEmitter>(true)) e.Play();
            }),
            () => Tweens.Scale(icon, 1f, 0.1f),
            () => { objDes1?.SetActive(true); return Tweens.Scale(objDes1 ?? icon, 1f, 0.3f); },
            () => { des2?.SetActive(true); return Tweens.Scale(des2 ?? icon, 1f, 0.3f); });
    }

    public override void OnHide()
    {
        foreach (var t in _anims) t.Kill();
        _anims.Clear();
    }
}
