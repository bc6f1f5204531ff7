using Gunsight.Platform;

namespace Gunsight.Game.Tests.UiFx;

/// <summary>
/// An engine with one screen-overlay canvas, stepped at 1/32 s frames with a 1/32 s fixed step, so
/// every frame runs exactly one fixed step and times add up without rounding.
/// </summary>
internal sealed class UiFxFixture
{
    public const float Step = 1f / 32f;

    public readonly Engine Engine;
    public readonly Canvas Canvas;

    public UiFxFixture(int screenW = 1280, int screenH = 720, int seed = 1)
    {
        SharedState.ResetAll();
        Engine = TestGames.NewEngine(seed: seed);
        Engine.Time.FixedDeltaTime = Step;
        Engine.Input.SetScreenSize(screenW, screenH);
        Canvas = UiFactory.CreateCanvas(Engine, "Canvas");
    }

    public void Frame() => Engine.Frame(Step);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>A text element with a component of type T, started (one frame run).</summary>
    public (T Effect, Text Text) NewText<T>(string initial = "") where T : Behaviour, new()
    {
        var text = UiFactory.CreateText(Canvas.Transform, "Label", initial, 32, Color.White);
        var fx = text.GameObject.AddComponent<T>();
        Frame();
        return (fx, text);
    }
}
