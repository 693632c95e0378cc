namespace Gorvale.Engine.Scenes;

/// <summary>Called once per frame, after the frame's physics steps.</summary>
public interface IUpdatable { void Update(); }

/// <summary>Called once per frame after every component's <see cref="IUpdatable.Update"/>.</summary>
public interface ILateUpdatable { void LateUpdate(); }

/// <summary>Called once per physics step, just before the physics world steps.</summary>
public interface IFixedUpdatable { void FixedUpdate(); }

/// <summary>Contact hooks, dispatched after the physics step to the components of both objects.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Physics.Collision collision);
    void OnCollisionExit(Physics.Collision collision);
}

/// <summary>Opt-in: called every step while two solid colliders touch.</summary>
public interface ICollisionStayHandler { void OnCollisionStay(Physics.Collision collision); }

/// <summary>Trigger hooks: <paramref name="other"/> is the collider that entered or left.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Physics.Collider other);
    void OnTriggerExit(Physics.Collider other);
}
