using System.Numerics;
using Host;

namespace VexTween;

/// <summary>The package's public starters. Each drops the driver's earlier completion callback: chain <c>OnComplete</c> after the start.</summary>
public static class VexTweenExtension
{
    /// <summary>Tweens the node's local scale to <paramref name="target"/> over <paramref name="duration"/> seconds of scaled time.</summary>
    public static VexTweenDriverBase VexTweenDoScale(this Node originTrans, Vector3 target, float duration)
    {
        var driver = Driver<VexTweenScaleDriver>(originTrans);
        driver.DoScale(target, duration);
        return driver.ClearCompleteAction();
    }

    /// <summary>Tweens the image's alpha to <paramref name="target"/>, keeping its colour channels.</summary>
    public static VexTweenDriverBase VexTweenDoFade(this Image originTrans, float target, float duration)
    {
        var driver = Driver<VexTweenColorDriver>(originTrans.Node);
        driver.DoFade(target, duration);
        return driver.ClearCompleteAction();
    }

    /// <summary>The node's driver of a kind, added on first use (or when the old one was destroyed).</summary>
    internal static T Driver<T>(Node node) where T : VexTweenDriverBase, new()
    {
        var d = node.GetScript<T>();
        return d ?? node.AddScript<T>();
    }
}
