using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Replay;
using Ringbow.Run;

namespace Ringbow.Desktop;

public sealed partial class GameWindow
{
    /// <summary>
    /// A live window's steps: each takes this frame's keys and pads (presses wait for the first step
    /// after them) with the script's, and the shell hands the panel in front or the game its input; the
    /// game's world steps unless an offline level is paused.
    /// </summary>
    private sealed class DeviceSteps : IStepSource
    {
        private readonly GameWindow _window;
        private readonly InputScript? _script;
        private readonly Action<InputState, StepInput> _feedGame;

        public DeviceSteps(GameWindow window, InputScript? script)
        {
            _window = window;
            _script = script;
            _feedGame = FeedGame;
        }

        public bool Step(World world, Action<StepInput>? beforeStep)
        {
            var w = _window;
            w._tick.CopyFrom(w._devices);
            w._devices.TakePresses();
            _script?.Keys(w.Ticks, w._tick.Pressed, w._tick.Held);
            w._shotAsked |= w._tick.Pressed.Remove(Raylib_cs.KeyboardKey.F12);
            w._shell.BeforeGameStep = beforeStep;
            w._shell.Frame(w._tick, w._pixels, w._feedPointers, _feedGame);
            return true;
        }

        // The game's pointers (with the script's), sticks and typing, when no panel is in front.
        private void FeedGame(InputState pointers, StepInput step)
        {
            var w = _window;
            if (_script is not null) _script.Fill(w.World, w.Ticks, pointers, step, w._feedPointers);
            else
            {
                pointers.BeginFeed();
                DesktopInput.FeedPointers(pointers, w._pixelHeight, w._tick);
                pointers.EndFeed();
            }
            w._input.Apply(w.World, w._pixelHeight, w._tick, step);
            w.Drive?.Invoke(step);
        }
    }
}
