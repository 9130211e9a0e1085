using Engine.Physics;
using Engine.Scenes;
using Quorvel.modules;

/// <summary>Forwards the contacts of the hitter object to its hit module.</summary>
public class HitModuleBridge : Component
{
    HitModule? _listener;
    bool retired;

    public void Initialize(HitModule module) => _listener = module;

    internal bool Serves(HitModule module) => !retired && _listener == module;

    // on its way out (destroys happen at the end of the frame): forwards nothing more
    internal void Retire() => retired = true;

    HitModule? Listener => retired ? null : _listener.Alive();

    protected override void OnCollisionBegin(Collision collision) => Listener?.CollisionStarted(collision);

    protected override void OnTriggerBegin(Collider other) => Listener?.TriggerStarted(other);

    protected override void OnCollisionEnd(Collision collision) => Listener?.ContactEnded();

    protected override void OnTriggerEnd(Collider other) => Listener?.ContactEnded();
}
