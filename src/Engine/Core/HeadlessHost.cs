using System.Numerics;
using VornBlast.Engine.UI;

namespace VornBlast.Engine;

/// <summary>
/// The host every test and the simulator use: a fixed frame time and scripted input.
/// Pointer, back and typing calls are seen by the next frame; <see cref="Tap"/> and
/// <see cref="ClickButton"/> are whole gestures and run the two frames they need.
/// Hook exceptions are rethrown, so a fault fails the test that caused it.
/// </summary>
public class HeadlessHost : GameHost
{
    readonly ScriptedInput script;

    public HeadlessHost(float frameTime = 1f / 60f, ulong seed = 0) : this(new ScriptedInput(), frameTime, seed) { }

    HeadlessHost(ScriptedInput script, float frameTime, ulong seed) : base(script, seed)
    {
        if (!(frameTime > 0)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "frame time must be > 0");
        this.script = script;
        FrameTime = frameTime;
        RethrowExceptions = true;
    }

    public float FrameTime { get; }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time passed.</summary>
    public void RunFor(float seconds)
    {
        var end = Time.unscaledTimeAsDouble + seconds - 1e-6;
        while (Time.unscaledTimeAsDouble < end) Step(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false on time-out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var end = Time.unscaledTimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Time.unscaledTimeAsDouble >= end) return false;
            Step(FrameTime);
        }
        return true;
    }

    public void PointerDown(Vector2 screen) => script.PointerDown(screen);
    public void PointerMove(Vector2 screen) => script.PointerMove(screen);
    public void PointerUp(Vector2? screen = null) => script.PointerUp(screen);
    public void PressBack() => script.PressBack();
    public void TypeText(string text) => script.TypeText(text);
    public void Scroll(float wheelDelta) => script.Scroll(wheelDelta);

    /// <summary>Presses at <paramref name="screen"/>, runs a frame, releases, runs a frame.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Tick();
        PointerUp(screen);
        Tick();
    }

    /// <summary>
    /// Clicks the active, interactable <see cref="Button"/> on the object named
    /// <paramref name="objectName"/> the way a player does: a tap on its centre. Throws when
    /// no such button exists or something above it takes the press.
    /// </summary>
    public void ClickButton(string objectName)
    {
        var button = UI.FindButton(objectName)
            ?? throw new InvalidOperationException($"no active button named \"{objectName}\"");
        if (!button.IsInteractable())
            throw new InvalidOperationException($"button \"{objectName}\" is not interactable");
        var rect = button.rectTransform.GetWorldRect();
        var point = rect.center;
        var hit = UI.Raycast(point);
        if (hit == null || hit.GetComponentInParent<Button>() != button)
            throw new InvalidOperationException(
                $"button \"{objectName}\" is covered at {point} by \"{hit?.gameObject.name ?? "nothing"}\"");
        int clicks = button.clickCount;
        Tap(point);
        if (button.clickCount == clicks)
            throw new InvalidOperationException($"button \"{objectName}\" did not take the click");
    }
}
