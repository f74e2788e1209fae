/*
 * Start refills the clock and draws it; Update drains it by frame time, redraws it and, in the
 * frame that reaches zero, has the main controller open its panel.
 */
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>The tournament run's countdown: 120 s of play, shown as mm:ss; at zero it opens the
/// main controller's tournament panel, once.</summary>
public sealed class TournamentCountdown : Component
{
    public const float TOURNAMENT_SECONDS = 120f;

    public Text? timerText;
    public float timeRemaining;
    public bool once;

    public override void Start()
    {
        timeRemaining = TOURNAMENT_SECONDS;
        once = false;
        DisplayTime(timeRemaining);
    }

    public override void Update()
    {
        if (timeRemaining > 0)
        {
            timeRemaining -= Time.deltaTime;
            // The last step can overshoot: unclamped, -0.01 would floor to -1 minutes.
            DisplayTime(MathF.Max(timeRemaining, 0));
        }
        if (timeRemaining <= 0 && !once)
        {
            // Later frames still see no time left, so this flag alone stops a second opening.
            once = true;
            MainController.instance?.ActivateTournamentPanel();
        }
    }

    public void DisplayTime(float t)
    {
        if (timerText == null) return;
        int minutes = (int)MathF.Floor(t / 60);
        // Fractions are dropped: 119.98 shows as 01:59.
        int seconds = (int)MathF.Floor(t % 60);
        timerText.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }
}
