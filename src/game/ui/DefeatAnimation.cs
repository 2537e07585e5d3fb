/*
 * Hides the parts of the defeat screen in Awake, then reveals them in stages from one routine. The
 * routine starts tweens and waits for set lengths of time beside them, not for the tweens
 * themselves, so a changed duration must keep both in step. ResetAnimation stops the routine,
 * kills the tweens and hides the parts again, ready for another run.
 */
using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.Tweening;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.UI;

/// <summary>
/// The defeat screen's entrance: the backdrop fades in, the caption grows with a shake and settles, then
/// the restart control fades in. Everything runs on real time, since the game stands still meanwhile.
/// </summary>
public class DefeatAnimation : Behaviour
{
    private const float SettleSeconds = 0.5f;
    private const float ButtonFadeSeconds = 0.5f;
    private static readonly Vector3 ShakeStrength = new(10f, 10f, 0f);

    public Label? defeatText;
    public CanvasGroup? backgroundPanel;
    public Button? restartButton;
    public float fadeInDuration = 1f;
    public float textScaleDuration = 1f;

    [RuntimeState]
    public Vector3 originalTextScale = Vector3.One;

    private Routine? sequence;

    protected override void Awake()
    {
        if (defeatText != null)
        {
            // Recorded before the sequence changes the scale, since every later caption size is a
            // multiple of it.
            originalTextScale = defeatText.Transform.LocalScale;
            defeatText.SceneObject.SetActive(false);
        }

        if (restartButton != null)
        {
            restartButton.SceneObject.SetActive(false);
        }

        if (backgroundPanel != null)
        {
            // The backdrop is hidden by alpha alone and stays active, unlike the caption and the
            // control.
            backgroundPanel.alpha = 0f;
        }
    }

    protected override void OnDestroy() => StopAnimation();

    public void PlayDefeatAnimation()
    {
        // Leaves one sequence at most in progress. With the default durations the control appears
        // after 1 + 1 + 0.5 = 2.5 seconds and is fully visible at 3.
        StopAnimation();
        sequence = StartRoutine(PlayDefeatAnimationSequence());
    }

    /// <summary>Stops the sequence only; tweens it started run to their end.</summary>
    public void StopAnimation()
    {
        if (sequence is not null)
        {
            StopRoutine(sequence);
            sequence = null;
        }
    }

    public void ResetAnimation()
    {
        StopAnimation();
        if (backgroundPanel != null)
        {
            Tween.Kill(backgroundPanel);
            backgroundPanel.alpha = 0f;
        }

        if (defeatText != null)
        {
            // The fade targets the label, the growth and shake its transform, so both need a kill.
            // This comes before the values are restored, or a live tween would overwrite them.
            Tween.Kill(defeatText);
            Tween.Kill(defeatText.Transform);
            defeatText.SceneObject.SetActive(false);
            defeatText.Transform.LocalScale = originalTextScale;
            defeatText.color = Color.White;
        }

        if (restartButton != null)
        {
            if (restartButton.GetComponent<CanvasGroup>() is { } group)
            {
                Tween.Kill(group);
            }

            restartButton.SceneObject.SetActive(false);
        }
    }

    private IEnumerator PlayDefeatAnimationSequence()
    {
        Log.Info("开始播放失败动画序列");
        if (defeatText == null)
        {
            Log.Error("DefeatText组件引用丢失！");
            yield break;
        }

        Transform caption = defeatText.Transform;
        // The caption goes from 70% of its size to 110%, then settles at 100%. Scale and
        // transparency are set while it is still inactive, so it doesn't flash up at full size.
        caption.LocalScale = originalTextScale * 0.7f;
        defeatText.color = new Color(1f, 1f, 1f, 0f);
        Log.Info("背景开始淡入");
        if (backgroundPanel != null)
        {
            Tween.Fade(backgroundPanel, 1f, fadeInDuration).SetEase(Ease.OutQuad).SetUpdate(true);
        }

        // This wait passes even without a backdrop, so the caption's timing stays the same.
        yield return new WaitForSecondsRealtime(fadeInDuration);

        Log.Info("准备激活失败文本");
        defeatText.SceneObject.SetActive(true);
        Log.Info("失败文本激活状态: " + (defeatText.SceneObject.ActiveInHierarchy ? "True" : "False"));
        Tween.Fade(defeatText, 1f, 0.8f * fadeInDuration).SetUpdate(true);
        Tween.Scale(caption, originalTextScale * 1.1f, textScaleDuration).SetEase(Ease.OutBack).SetUpdate(true);
        Tween.ShakePosition(caption, textScaleDuration, ShakeStrength, 10, 90f, snapping: false, fadeOut: false).SetUpdate(true);
        yield return new WaitForSecondsRealtime(textScaleDuration);

        Tween.Scale(caption, originalTextScale, SettleSeconds).SetUpdate(true);
        yield return new WaitForSecondsRealtime(SettleSeconds);

        if (restartButton != null)
        {
            restartButton.SceneObject.SetActive(true);
            // The group is optional: without one the control simply appears, with no fade.
            if (restartButton.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = 0f;
                Tween.Fade(group, 1f, ButtonFadeSeconds).SetUpdate(true);
            }
        }
    }
}
