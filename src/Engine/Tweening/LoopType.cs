namespace OreExpress.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops play backwards.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last ended (value tweens only).</summary>
    Incremental,
}
