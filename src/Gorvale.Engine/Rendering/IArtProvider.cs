namespace Gorvale.Engine.Rendering;

/// <summary>Pictures of the art atlas by name ("world/plank").</summary>
public interface IArtProvider
{
    TextureRegion? GetRegion(string name);
}
