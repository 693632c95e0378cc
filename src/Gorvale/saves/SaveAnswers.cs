using Gorvale.Context;
using Gorvale.Engine.Scenes;

namespace Gorvale.Saves;

/// <summary>Hands the save folder's finished disk work to the game thread, early in each frame.</summary>
public sealed class SaveAnswers : IWorldSystem
{
    private readonly GameContext _context;

    public SaveAnswers(GameContext context) { _context = context; }

    public SystemPhase Phase => SystemPhase.EarlyUpdate;

    public int Order => 100;

    public void Run(World world) => _context.SaveFolder.Completions.Deliver();
}
