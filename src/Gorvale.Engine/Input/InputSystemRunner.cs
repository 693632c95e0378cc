using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Input;

/// <summary>Turns the devices' fed states into action phases once per frame, before any component runs.</summary>
public sealed class InputSystemRunner : IWorldSystem
{
    private readonly InputSystem _input;

    public InputSystemRunner(InputSystem input) { _input = input; }

    public SystemPhase Phase => SystemPhase.EarlyUpdate;

    public int Order => 0;

    public void Run(World world) => _input.Update();
}
