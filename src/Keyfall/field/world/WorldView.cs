using System.Numerics;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;
using Keyfall.Engine.Tweening;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.Field;

/// <summary>
/// One level's play field: the room, the queue of plank-layer slots, the room's characters, the
/// box pile and the cache row. It builds the field when a battle starts, brings the layers behind
/// forward when the front one is cleared, plays the level-complete sequence and answers the
/// cache's question whether one more key can go to a lock now.
/// </summary>
public sealed class WorldView
{
    public const int MaxLayersShown = 3;
    public const float SuccessDelay = 2f;

    public SceneObject? itemGO;
    public readonly LevelInfo info;
    public Node? boxCachePoint;
    public Node? WoodParent;
    public readonly List<WoodLayerView> woodLayerList = new();
    public int completeLayer;
    public readonly List<SceneObject> charList = new();
    public readonly List<Node> charPointList = new();
    public Animator? doorAnim;
    public ParticleEffect? openDoorPs;
    public int SceneIndex;
    public BoxPileProxy? boxPileProxy;
    public BoxCacheProxy? boxCacheProxy;
    public AnimEventProxy? helpUI;
    public bool isRow;
    private RoutineHandle? helpUICor;
    public readonly List<WoodLayerView> inUseLayer = new();
    public readonly List<WoodLayerView> waitUseLayer = new();

    private RoutineHandle? successCor;

    public WorldView(LevelInfo info)
    {
        this.info = info;
    }

    private int LayerCount => info.levelData?.LockColorList.Count ?? 0;

    /// <summary>Takes the room of the current level out of the pool and finds its parts.</summary>
    public void InitView()
    {
        SceneIndex = info.GetSceneIndex();
        itemGO = ObjectPool.Instance.Get("Room", "Room_" + SceneIndex, false);
        if (itemGO is null) return;
        var room = itemGO.Node;
        doorAnim = itemGO.GetComponent<Animator>();
        openDoorPs = room.Find("FX_Confetti")?.Owner.GetComponent<ParticleEffect>();
        boxCachePoint = room.Find("boxCachePoint");
        WoodParent = room.Find("Wood");

        // The list holds exactly this room's slots; a room built again must not add them twice.
        woodLayerList.Clear();
        if (WoodParent is not null)
            foreach (var child in WoodParent.Children)
            {
                var layer = Util.AddMissingComponent<WoodLayerView>(child.Owner);
                layer.Init(this);
                woodLayerList.Add(layer);
                waitUseLayer.Add(layer);
            }

        if (boxPileProxy is null && ObjectPool.Instance.Get("Prop", "BoxPile", false) is { } pile)
        {
            boxPileProxy = Util.AddMissingComponent<BoxPileProxy>(pile);
            boxPileProxy.Init();
        }
        if (boxCacheProxy is null && ObjectPool.Instance.Get("Prop", "BoxCache", false) is { } cache)
        {
            boxCacheProxy = Util.AddMissingComponent<BoxCacheProxy>(cache);
            boxCacheProxy.Init(this);
        }
        if (boxCacheProxy is not null && boxCachePoint is not null) boxCacheProxy.Node.Position = boxCachePoint.Position;

        if (room.Find("Char") is { } chars)
            foreach (var point in chars.Children) charPointList.Add(point);

        helpUI = room.Find("HelpUI")?.Owner.GetComponent<AnimEventProxy>();
        if (helpUI is not null)
        {
            // The room comes back from the pool with its hint still subscribed: once is enough.
            helpUI.eventAction -= AnimEvent;
            helpUI.eventAction += AnimEvent;
        }
    }

    /// <summary>Builds the field for the level in <see cref="LevelInfo.levelData"/>.</summary>
    public void StartBattle()
    {
        // Entering the battle again while a field stands (back from another screen) rebuilds it;
        // building on top would take a second room and queue every slot twice.
        if (itemGO is not null) ResetView();
        InitView();
        var data = info.levelData;
        if (itemGO is null || data is null)
        {
            Log.Warning("StartBattle without a room or a level");
            return;
        }

        CreateCharacters();

        completeLayer = 0;
        isRow = data.IsRow;
        // Only the layers opened from the front on are done; an opened layer behind a closed one
        // is shown in its turn, its planks drop at the front and it is counted then.
        foreach (var layer in data.LockColorList)
        {
            if (!IsOpened(layer)) break;
            completeLayer++;
            isRow = !isRow;
        }

        int count = LayerCount;
        for (int f = 0; f < MaxLayersShown && f < count && waitUseLayer.Count > 0; f++)
        {
            int k = completeLayer + f;
            if (k >= count) break;
            var slot = waitUseLayer[0];
            waitUseLayer.RemoveAt(0);
            inUseLayer.Add(slot);
            slot.SetData(isRow, f, data.LayerTypeList[k], data.LockColorList[k], true);
            isRow = !isRow;
            if (k >= count - 1) break;
        }

        int firstColor = count > 0 && data.LockColorList[0].Count > 0 && data.LockColorList[0][0].Count > 0
            ? data.LockColorList[0][0][0].ColorID
            : 0;
        boxPileProxy?.SetBoxPile(data.StackType, data.boxStack, firstColor);

        // A resumed level that was already finished has nothing left to show: it is won.
        if (count > 0 && completeLayer == count) LevelComplete();
    }

    private static bool IsOpened(List<List<LockData>> layer)
    {
        foreach (var plank in layer)
            foreach (var l in plank)
                if (l.lockState == 0) return false;
        return true;
    }

    private void CreateCharacters()
    {
        switch (SceneIndex)
        {
            case 0:
            case 3:
                foreach (var point in charPointList) AddCharacter("Char_" + GameRandom.Range(1, 4), point);
                break;
            case 1:
                if (charPointList.Count > 0) AddCharacter("Char_Gangster", charPointList[0]);
                break;
            case 4:
                foreach (var point in charPointList) AddCharacter("Char_Worker" + GameRandom.Range(1, 5), point);
                break;
            default:
                foreach (var point in charPointList) Util.SetExpandActive(point, false);
                break;
        }
    }

    private void AddCharacter(string name, Node point)
    {
        var go = ObjectPool.Instance.Get("Char", name, itemGO?.Node, false);
        if (go is null) return;
        charList.Add(go);
        go.Node.Position = point.Position;
        go.Node.EulerAngles = point.EulerAngles;
        go.SetActive(false);
    }

    public void ResetView()
    {
        if (helpUICor is not null) CoDelegator.StopCoroutineEx(helpUICor);
        helpUICor = null;
        if (successCor is not null) CoDelegator.StopCoroutineEx(successCor);
        successCor = null;
        foreach (var slot in inUseLayer) slot.Recycle();
        inUseLayer.Clear();
        foreach (var slot in waitUseLayer) slot.Recycle();
        waitUseLayer.Clear();
        boxPileProxy?.Recycle();
        boxCacheProxy?.Recycle();
        foreach (var c in charList) ObjectPool.Instance.Recycle(c, true);
        charList.Clear();
        charPointList.Clear();
        if (itemGO is not null) ObjectPool.Instance.Recycle(itemGO, true);
        itemGO = null;
    }

    public void RefreshLevel()
    {
        ResetView();
        StartBattle();
    }

    /// <summary>A slot whose last plank fell leaves the queue; when it was the front one, the rest come forward.</summary>
    public void RemoveWoodLayer(WoodLayerView layer)
    {
        var data = info.levelData;
        if (data is null || !inUseLayer.Remove(layer)) return;
        waitUseLayer.Add(layer);
        completeLayer++;
        if (layer.LayerIndex != 0) return;

        layer.LayerIndex = -1;
        int count = LayerCount;
        int remaining = count - completeLayer;
        for (int i = 0; i < inUseLayer.Count; i++) inUseLayer[i].Move(i, remaining > 2);

        for (int n = inUseLayer.Count; n < MaxLayersShown && completeLayer + n < count && waitUseLayer.Count > 0; n++)
        {
            int k = completeLayer + n;
            var slot = waitUseLayer[0];
            waitUseLayer.RemoveAt(0);
            inUseLayer.Add(slot);
            // A newcomer always slides in from behind to its depth, which also switches its locks on.
            slot.SetData(isRow, n, data.LayerTypeList[k], data.LockColorList[k], true);
            if (data.LayerTypeList[k] == -1) isRow = !isRow;
        }

        if (completeLayer == count) LevelComplete();
    }

    public void LevelComplete()
    {
        doorAnim?.SetBool("Open", true);
        // The cheer stays and the door still opens; the confetti is only for show.
        if (!Motion.Reduced) openDoorPs?.Play();
        SoundMgr.Instance.PlaySound("success");
        // The visitors step in one after another, each with a little bounce (with reduced motion
        // they are simply there).
        for (int i = 0; i < charList.Count; i++) PopIn(charList[i].Node, new Vector3(CharTemplates.Scale), i);
        for (int i = 0; i < charPointList.Count; i++)
        {
            Util.SetExpandActive(charPointList[i], true);
            if (charList.Count == 0) PopIn(charPointList[i], Vector3.One, i);
        }
        if (successCor is not null) CoDelegator.StopCoroutineEx(successCor);
        successCor = CoDelegator.Coroutine(ToolMgr.Instance.CoDelayCallBack(() =>
        {
            successCor = null;
            WindowMgr.Instance.OpenWindow<SuccessWindow>();
        }, SuccessDelay));
    }

    public const float VisitorPopTime = 0.45f, VisitorStagger = 0.15f;

    private static void PopIn(Node node, Vector3 size, int order)
    {
        node.KillTweens();
        node.LocalScale = Motion.Reduced ? size : Vector3.Zero;
        node.Owner.SetActive(true);
        if (Motion.Reduced) return;
        node.ScaleTo(size, VisitorPopTime).SetEase(Ease.OutBack).SetDelay(order * VisitorStagger);
    }

    /// <summary>One key of the box to one reachable lock of the two front layers; true if one went.</summary>
    public bool CheckLock(BoxView box, List<LockView> useLockList)
    {
        foreach (var slot in inUseLayer)
        {
            if (slot.LayerIndex != 0 && slot.LayerIndex != 1) continue;
            if (slot.AddKey(box, useLockList)) return true;
        }
        return false;
    }

    public void AddBoxToCache(BoxView box, bool isInit) => boxCacheProxy?.AddBox(box, isInit);

    public void Relive() => boxCacheProxy?.Relive(woodLayerList);

    public bool HasUnlockFull() => boxCacheProxy?.HasUnlockFull() ?? false;

    public void UseProp(PropType type)
    {
        switch (type)
        {
            case PropType.RefreshBox:
                if (boxPileProxy is not null && info.levelData is { } data && boxPileProxy.UseRefreshProp(data.StackType))
                    info.RefreshUseTimes -= 1;
                if (boxCacheProxy is not null && !boxCacheProxy.UseRefresh)
                {
                    boxCacheProxy.UseRefresh = true;
                    BattleWindow.Instance?.ShowFinger(false, PropType.RefreshBox);
                }
                break;
            case PropType.ToolBox:
                boxCacheProxy?.UseToolProp(woodLayerList);
                break;
        }
    }

    /// <summary>The help hint finished its tap: it hides and comes back 20 to 39 seconds later.</summary>
    public void AnimEvent()
    {
        Util.SetExpandActive(helpUI?.Owner, false);
        if (helpUICor is not null) CoDelegator.StopCoroutineEx(helpUICor);
        helpUICor = CoDelegator.Coroutine(ShowHelpLater(GameRandom.Range(20, 40)));
    }

    private System.Collections.IEnumerator ShowHelpLater(int seconds)
    {
        yield return new WaitSeconds(seconds);
        Util.SetExpandActive(helpUI?.Owner, true);
        helpUICor = null;
    }
}
