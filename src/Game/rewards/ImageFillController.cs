/*
 * OnEnable rewinds the bar and stamps the start time; Update then derives the fill from the time
 * elapsed since that stamp rather than adding steps, so the frame rate does not change how long it
 * takes.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game;

/// <summary>A bar that fills from 0 to <see cref="targetFillValue"/> in <see cref="fillingTime"/>
/// seconds each time it is shown, then hides itself.</summary>
public sealed class ImageFillController : Component
{
    public Slider? fillSlider;
    public float targetFillValue = 1f;
    public float fillingTime = 2f;
    public float initialFillValue;
    public float fillStartTime;
    public bool isFilling;

    public override void OnEnable()
    {
        initialFillValue = 0;
        if (fillSlider != null) fillSlider.value = 0;
        isFilling = true;
        fillStartTime = Time.time;
    }

    public override void Update()
    {
        if (!isFilling || fillSlider == null || fillSlider.value == targetFillValue) return;
        float t = Time.time - fillStartTime;
        // With the defaults, 0.5 s after showing gives 0 + (1 - 0) * 0.25 = 0.25; the clamp keeps
        // a late frame from overshooting the target.
        fillSlider.value = initialFillValue + (targetFillValue - initialFillValue) * Math.Clamp(t / fillingTime, 0f, 1f);
        if (t >= fillingTime)
        {
            fillSlider.value = targetFillValue;
            gameObject.SetActive(false);
            Log.Info("SHOW OPEN");
            isFilling = false;
        }
    }
}
