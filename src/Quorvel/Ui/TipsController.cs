namespace Quorvel.Ui;

/// <summary>One toast: lives a second, then removes itself.</summary>
public sealed class TipsController : ScreenBehaviour
{
    /// <summary>Seconds the toast has been on screen.</summary>
    public float 已存在时间;

    protected internal override void Update(float dt)
    {
        if (已存在时间 < 1) 已存在时间 += dt;
        else Element.Destroy();
    }
}
