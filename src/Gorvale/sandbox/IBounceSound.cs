namespace Gorvale.Sandbox;

/// <summary>What the sandbox plays on a bounce; the host provides it when sound is available.</summary>
public interface IBounceSound
{
    void Bounce(float speed);
}
