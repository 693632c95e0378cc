using Gorvale.Engine.Input;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Desktop;

/// <summary>
/// The one door for device input: real devices and scripts both come through here, so the
/// action system, the pointer and the key state see the same thing either way.
/// </summary>
public static class DeviceFeed
{
    public static void Mouse(World world, MouseState state)
    {
        world.GetService<InputSystem>()?.Devices.Mouse.SetState(state);
        world.GetService<PointerState>()?.Feed(new Vector2(state.X, state.Y), state.LeftButton == ButtonState.Pressed);
    }

    public static void Pointer(World world, Vector2 screen, bool pressed) =>
        Mouse(world, new MouseState((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y), 0,
            pressed ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released));

    public static void Gamepad(World world, GamePadState state) =>
        world.GetService<InputSystem>()?.Devices.Gamepad.SetState(state);

    public static void Joystick(World world, JoystickState state) =>
        world.GetService<InputSystem>()?.Devices.Joystick.SetState(state);

    public static void Keyboard(World world, KeyboardState state, ReadOnlySpan<Keys> down)
    {
        world.GetService<InputSystem>()?.Devices.Keyboard.SetState(state);
        world.GetService<KeysState>()?.SetAll(down);
    }
}
