using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>One toast: lives a second, then removes itself.</summary>
public sealed class TipsController : ScreenBehaviour, IUiEveryFrame
{
    /// <summary>Seconds the toast has been on screen.</summary>
    public float 已存在时间;

    // Fades in and out inside its second; its life is the same second as without the fade.
    private const float FadeIn = 0.12f;
    private const float FadeOut = 0.2f;

    void IUiEveryFrame.Update(float dt)
    {
        if (已存在时间 < 1) 已存在时间 += dt;
        else
        {
            Element.Destroy();
            return;
        }
        var t = Math.Min(已存在时间, 1f);
        Element.DrawAlpha = t < FadeIn ? t / FadeIn : t > 1 - FadeOut ? (1 - t) / FadeOut : 1;
    }
}
