using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Fuzz;

/// <summary>
/// Random player input from a seeded source, written before each frame: up to three fingers
/// pressed, dragged and lifted anywhere (finger 0 is also the mouse's left button), keys tapped
/// and held, wheel turns, and now and then a tap right on a button on screen, so menus get used.
/// </summary>
internal sealed class RandomInput
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly Engine _engine;
    private readonly Random _rng;
    private readonly bool[] _down = new bool[3];
    private readonly Vector2[] _at = new Vector2[3];
    private readonly List<Key> _held = new();
    private readonly List<RectTransform> _buttons = new();
    private int _tapFrames;

    public RandomInput(Engine engine, Random rng)
    {
        _engine = engine;
        _rng = rng;
    }

    /// <summary>Allow the back key (Escape). The soak handles pauses itself and turns it off.</summary>
    public bool Escape { get; set; } = true;

    /// <summary>Allow keys other than Escape and Space.</summary>
    public bool OtherKeys { get; set; } = true;

    /// <summary>Chance per frame of a tap aimed at an interactable button on screen.</summary>
    public double ButtonTapChance { get; set; } = 0.01;

    /// <summary>Chance per frame of a Space press (fire).</summary>
    public double SpaceChance { get; set; } = 0.01;

    /// <summary>Fingers used: 1 to 3.</summary>
    public int Fingers { get; set; } = 3;

    /// <summary>Writes the input for the coming frame.</summary>
    public void BeforeFrame()
    {
        var input = _engine.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;

        // Keys tapped last frame go up again; a few stay held for a while.
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (_rng.NextDouble() < 0.5) { input.SetKey(_held[i], false); _held.RemoveAt(i); }
        }
        if (Escape && _rng.NextDouble() < 0.004) Press(Key.Escape);
        if (_rng.NextDouble() < SpaceChance) Press(Key.Space);
        if (OtherKeys && _rng.NextDouble() < 0.01) Press(AllKeys[_rng.Next(AllKeys.Length)]);
        if (_rng.NextDouble() < 0.02) input.AddScroll((float)(_rng.NextDouble() * 6 - 3));

        // A tap on a button: down this frame, up the next.
        if (_tapFrames > 0)
        {
            if (--_tapFrames == 0) SetFinger(0, false, _at[0]);
            return;
        }
        if (!_down[0] && _rng.NextDouble() < ButtonTapChance && PickButton(out var point))
        {
            SetFinger(0, true, point);
            _tapFrames = 1;
            return;
        }

        for (int id = 0; id < Fingers; id++)
        {
            if (!_down[id])
            {
                double chance = id == 0 ? 0.03 : 0.005;
                if (_rng.NextDouble() < chance) SetFinger(id, true, AnyPoint(w, h));
                continue;
            }
            double roll = _rng.NextDouble();
            if (roll < 0.06) SetFinger(id, false, _at[id]);
            else if (roll < 0.08) SetFinger(id, true, AnyPoint(w, h));
            else if (roll < 0.7)
            {
                var d = new Vector2((float)(_rng.NextDouble() * 80 - 40), (float)(_rng.NextDouble() * 80 - 40));
                SetFinger(id, true, _at[id] + d);
            }
            else SetFinger(id, true, _at[id]); // held still
        }
    }

    /// <summary>Lifts every finger and releases every key, so scripted input starts from nothing held.</summary>
    public void LetGo()
    {
        var input = _engine.Input;
        for (int id = 0; id < 3; id++) if (_down[id]) SetFinger(id, false, _at[id]);
        foreach (var k in _held) input.SetKey(k, false);
        _held.Clear();
        _tapFrames = 0;
    }

    private void Press(Key key)
    {
        _engine.Input.SetKey(key, true);
        if (!_held.Contains(key)) _held.Add(key);
    }

    private Vector2 AnyPoint(int w, int h) =>
        // Now and then a little off the screen, as a mouse dragged out of the window.
        new((float)(_rng.NextDouble() * (w + 40) - 20), (float)(_rng.NextDouble() * (h + 40) - 20));

    private void SetFinger(int id, bool down, Vector2 at)
    {
        _down[id] = down;
        _at[id] = at;
        var input = _engine.Input;
        input.SetPointer(id, down, at);
        if (id == 0) input.SetMouse(at, down, false, false);
    }

    private bool PickButton(out Vector2 point)
    {
        _buttons.Clear();
        foreach (var go in _engine.AllObjects(includeInactive: false))
        {
            var button = go.GetComponent<Button>();
            if (button == null || !button.Interactable || !button.IsActiveAndEnabled) continue;
            var rect = go.GetComponent<RectTransform>();
            if (rect != null) _buttons.Add(rect);
        }
        point = default;
        if (_buttons.Count == 0) return false;
        point = _buttons[_rng.Next(_buttons.Count)].WorldRect.Center;
        _buttons.Clear();
        return true;
    }
}
