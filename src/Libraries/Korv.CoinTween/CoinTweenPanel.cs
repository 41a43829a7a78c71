using System.Numerics;
using Host;

namespace Korv.CoinTween;

/// <summary>
/// The coin fly effect's UI node: a pool of coins (every <see cref="CoinTween"/> below it, and copies
/// of <see cref="coinTemplate"/> made under "Coins" when too few are free), the curves' middle control
/// point "BezierControlPoint", and "TempRect" for converting anchored positions. Each arriving coin
/// pays its share into <see cref="onReceivedCoin"/>.
/// </summary>
public sealed class CoinTweenPanel : Script
{
    const int CoinsPerEffect = 20;

    // Set by content as it builds the scene, before the creation step.
    /// <summary>The template of one coin: a <see cref="CoinTween"/> and an image on its root node.</summary>
    public Node coinTemplate = null!;
    // Set in the creation step, before anything reads it.
    Node tweenParentTrans = null!;
    List<CoinTween> coinTweens = null!;
    RectLayout tempRect = null!;
    CanvasMode canvasRenderMode;
    // Set in the creation step, before anything reads it.
    Node bezierControlPoint = null!;
    /// <summary>Receives each paid share.</summary>
    public Hook<int> onReceivedCoin = new();

    /// <summary>Coins ever found or made (the pool only grows).</summary>
    public int PoolCount => coinTweens.Count;

    protected override void OnCreate()
    {
        coinTweens = Node.GetScriptsInChildren<CoinTween>(includeInactive: true);
        tweenParentTrans = FindDescendant(Node, "Coins") ?? throw Missing("Coins");
        bezierControlPoint = FindDescendant(Node, "BezierControlPoint") ?? throw Missing("BezierControlPoint");
        canvasRenderMode = (Node.GetScriptInParent<Canvas>()
            ?? throw new InvalidOperationException($"coin effect '{Node.Name}' is not under a canvas")).RenderMode;
        var tempNode = FindDescendant(Node, "TempRect") ?? throw Missing("TempRect");
        tempRect = tempNode.GetScript<RectLayout>() ?? throw new InvalidOperationException("coin effect: \"TempRect\" has no layout rectangle");
    }

    /// <summary>The first descendant with the name, depth-first in hierarchy order.</summary>
    static Node? FindDescendant(Node n, string name)
    {
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (c.Name == name) return c;
            var deeper = FindDescendant(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    InvalidOperationException Missing(string name) => new($"coin effect '{Node.Name}' has no descendant \"{name}\"");

    /// <summary>Flies 20 coins from a world point to <paramref name="targetTrans"/>; coins 1-19 pay amount/20 each, coin 0 (the last to land) the rest and then runs <paramref name="onComplete"/>.</summary>
    public void ShowCoins(Vector3 startPos, Node targetTrans, int coinAmount, int type, Action? onComplete, float duration)
    {
        if (duration <= 0f)
        {
            // No flight time: pay at once, in the order the coins would have landed.
            PayAtOnce(CoinsPerEffect, coinAmount, onComplete);
            return;
        }
        var coins = GetTweenList(CoinsPerEffect);
        int n = coins.Count;
        int timeCoin = coinAmount / n;
        int finalCoin = timeCoin + coinAmount % n;
        for (int i = 0; i < n; i++)
        {
            var mid = GetBezierPosByType(type);
            int idx = i;
            coins[i].Move(i, startPos, mid, targetTrans, -1f, () => OnTweenCompleted(idx, finalCoin, timeCoin, onComplete), duration);
        }
    }

    /// <summary>As above, from an anchored position (converted through "TempRect", which stays there).</summary>
    public void ShowCoins(Vector2 anchorPos, Node targetTrans, int coinAmount, int type, Action? onComplete, float duration) =>
        ShowCoins(AnchoredToWorld(anchorPos), targetTrans, coinAmount, type, onComplete, duration);

    /// <summary>Flies one coin that pays the whole amount; <paramref name="acce"/> is its speed factor.</summary>
    public CoinTween ShowSingleCoin(Vector3 startPos, Node targetTrans, int coinAmount, int type, float acce, Action? onComplete, float duration)
    {
        var coin = GetTweenList(1)[0];
        var mid = GetBezierPosByType(type);
        coin.Move(0, startPos, mid, targetTrans, acce, () =>
        {
            IncreaseCoin(coinAmount);
            onComplete?.Invoke();
        }, duration);
        return coin;
    }

    public CoinTween ShowSingleCoin(Vector2 anchorPos, Node targetTrans, int coinAmount, int type, float acce, Action? onComplete, float duration) =>
        ShowSingleCoin(AnchoredToWorld(anchorPos), targetTrans, coinAmount, type, acce, onComplete, duration);

    Vector3 AnchoredToWorld(Vector2 anchorPos)
    {
        tempRect.AnchoredPosition = anchorPos;
        return tempRect.Node.Position;
    }

    void IncreaseCoin(int coin)
    {
        if (onReceivedCoin.Count > 0) onReceivedCoin.Invoke(coin);
    }

    void PayAtOnce(int n, int coinAmount, Action? onComplete)
    {
        int timeCoin = coinAmount / n;
        int finalCoin = timeCoin + coinAmount % n;
        for (int i = n - 1; i >= 0; i--) OnTweenCompleted(i, finalCoin, timeCoin, onComplete);
    }

    /// <summary>Takes <paramref name="count"/> free coins from the pool, making copies of the template when too few are free.</summary>
    List<CoinTween> GetTweenList(int count)
    {
        var result = new List<CoinTween>(count);
        for (int i = 0; i < coinTweens.Count && count > 0; i++)
        {
            var c = coinTweens[i];
            if (c.IsDestroyed || c.Node.ActiveInHierarchy) continue;
            result.Add(c);
            count--;
        }
        while (count > 0)
        {
            var copy = Scene.Instantiate(coinTemplate, tweenParentTrans);
            var coin = copy.GetScript<CoinTween>()
                ?? throw new InvalidOperationException($"coin template '{coinTemplate.Name}' has no CoinTween on its root");
            // Made active by the copy; it stays hidden until Move shows it.
            copy.SetActive(false);
            coinTweens.Add(coin);
            result.Add(coin);
            count--;
        }
        return result;
    }

    void OnTweenCompleted(int index, int finalCoin, int timeCoin, Action? returnAction)
    {
        if (index != 0)
        {
            IncreaseCoin(timeCoin);
            return;
        }
        IncreaseCoin(finalCoin);
        returnAction?.Invoke();
    }

    /// <summary>The curves' middle control point for a path type: the control point itself for type 0 (and unknown types), else randomly offset.</summary>
    Vector3 GetBezierPosByType(int typeIndex)
    {
        var p = bezierControlPoint.Position;
        var rnd = Scene.Random;
        float x, y;
        switch (typeIndex)
        {
            case 1: x = rnd.Range(-1.5f, 1.5f); y = rnd.Range(-2, 0); break;
            case 2: x = rnd.Range(3, -3); y = rnd.Range(-3, 0); break;
            case 3: x = rnd.Range(6, -6); y = rnd.Range(-3, 3); break;
            case 4: x = rnd.Range(6, -6); y = rnd.Range(-3, 0); break;
            case 5: x = rnd.Range(7, -6); y = rnd.Range(-8, 0); break;
            default: return p;
        }
        // Screen-space-through-camera canvases are in world units; the others are in pixels.
        float k = canvasRenderMode == CanvasMode.ScreenSpaceCamera ? 1f : 100f;
        return p + new Vector3(x, y, 0f) * k;
    }
}
