/*
 * Runs a single prop from payment to release. TryUse checks and charges, marks the prop Active,
 * announces PROPS_USE, then registers the listener that matches the end rule. That listener later
 * calls Dispose, which returns the state to None so the prop can be used again. Pause and Resume
 * switch between Active and Pause and leave the listener in place, so a paused prop still ends
 * with its stage.
 */
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>
/// One prop and its running use: a use starts with <see cref="TryUse"/>, may be paused and resumed
/// (a toggle prop), and ends by its end rule (an event, a stage change, the level end) or when the
/// puzzle screen goes.
/// </summary>
public sealed class PropsEntity
{
    public string id = "";
    public string name = "";
    public PropsType type;
    public PropsEndType endType;
    public int priority;
    public int durationStage;
    public PropsState state = PropsState.None;
    public int startStage;
    private UIGameView? _uiGameView;

    public bool TryUse(UIGameView? uiGameView, bool free, bool recover, bool isPropsBuff)
    {
        if (state != PropsState.None)
        {
            Log.E("当前道具使用中");
            return false;
        }
        if (uiGameView == null) return false;
        // A prop whose end rule cannot be met would stay in use for ever; it fails before it costs anything.
        if (endType == PropsEndType.DurationStage && durationStage < 0)
        {
            Log.E("道具配置错误");
            return false;
        }
        if (!free)
        {
            // A buff use skips the count test, so it goes through at a count of zero; an ordinary
            // paid use needs at least 1.
            if (isPropsBuff) uiGameView.MinusPropsCount(id);
            else if (uiGameView.GetPropsCount(id) < 1)
            {
                Log.E("道具数量不足");
                return false;
            }
            else uiGameView.MinusPropsCount(id);
        }
        _uiGameView = uiGameView;
        state = PropsState.Active;
        startStage = uiGameView.GetCurStage();
        EventManager.Dispatch(GameDefine.Event.PROPS_USE, new EventData<(PropsEntity Entity, bool Recover)>((this, recover)));
        switch (endType)
        {
            case PropsEndType.Event:
                EventManager.AddListenner(GameDefine.Event.INITIATIVE_PROPS_END, OnPropsEnd);
                break;
            // A duration of 1 or more waits for stage changes; a duration of 0 falls to the next
            // case and lasts until LEVEL_END.
            case PropsEndType.DurationStage when durationStage > 0:
                EventManager.AddListenner(GameDefine.Event.UPDATE_CUR_STAGE, OnUpdateCurStage);
                break;
            case PropsEndType.DurationStage:
                EventManager.AddListenner(GameDefine.Event.LEVEL_END, OnLevelEnd);
                break;
            case PropsEndType.Trigger:
                Dispose(false);
                break;
        }
        GameManager.Instance.SaveLevel(false);
        return true;
    }

    public void Pause()
    {
        if (state != PropsState.Active) return;
        state = PropsState.Pause;
        EventManager.Dispatch(GameDefine.Event.PROPS_PAUSE, new EventData<PropsEntity>(this));
    }

    public void Resume()
    {
        if (state != PropsState.Pause) return;
        state = PropsState.Active;
        EventManager.Dispatch(GameDefine.Event.PROPS_RESUME, new EventData<PropsEntity>(this));
    }

    public void Dispose(bool releaseAll)
    {
        Log.I("道具释放: " + name);
        if (state == PropsState.None) return;
        Log.I("道具释放成功: " + name);
        // The state is reset before PROPS_DISPOSED goes out, so handlers already see the prop as
        // free.
        state = PropsState.None;
        _uiGameView = null;
        // The three listeners are removed together, so Dispose need not know which one TryUse
        // registered.
        EventManager.RemoveListenner(GameDefine.Event.UPDATE_CUR_STAGE, OnUpdateCurStage);
        EventManager.RemoveListenner(GameDefine.Event.LEVEL_END, OnLevelEnd);
        EventManager.RemoveListenner(GameDefine.Event.INITIATIVE_PROPS_END, OnPropsEnd);
        // With releaseAll true the release is silent, and no button is told to refresh.
        if (!releaseAll) EventManager.Dispatch(GameDefine.Event.PROPS_DISPOSED, new EventData<PropsEntity>(this));
    }

    private void OnUpdateCurStage(IEventData? data)
    {
        // Started at stage 3 with a duration of 1, an event for stage 3 gives 0 and keeps the
        // prop; stage 4 gives 1 and ends it.
        if (data is EventData<int> e && e.Data - startStage >= durationStage) Dispose(false);
    }

    private void OnLevelEnd(IEventData? data) => Dispose(false);

    private void OnPropsEnd(IEventData? data)
    {
        if (data is EventData<string> e && e.Data == id) Dispose(false);
    }
}
