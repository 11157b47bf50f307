using Keyfall.Engine.Scene;
using System.Numerics;

namespace Keyfall.Engine.Physics;

/// <summary>
/// A body the physics step moves. A kinematic body is moved only by code; a dynamic one keeps its
/// velocity, falls under gravity when asked to and turns with its angular velocity. Bodies do not
/// collide with one another: the game only ever lets a plank fall away out of sight.
/// </summary>
public sealed class Rigidbody : Scene.Component, ISlotted
{
    private bool _isKinematic;
    private float _mass = 1f;
    private Vector3 _pendingAcceleration;
    internal int Slot = -1;
    int ISlotted.Slot { get => Slot; set => Slot = value; }
    private PhysicsSystem? _system;

    /// <summary>
    /// Moved only by code. Becoming kinematic drops any velocity, so a body parked and reused later
    /// never starts off with the speed it had when it was parked.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (value)
            {
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
                _pendingAcceleration = Vector3.Zero;
            }
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Mass in kilograms; never zero or below.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f ? value : 1e-6f;
    }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Pushes the body (a kinematic body ignores it).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (_isKinematic) return;
        var v = Velocity + _pendingAcceleration * dt;
        if (UseGravity) v += gravity * dt;
        _pendingAcceleration = Vector3.Zero;
        Velocity = v;
        if (v != Vector3.Zero) Node.Position += v * dt;
        var w = AngularVelocity;
        float speed = w.Length();
        if (speed > 1e-9f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            Node.Rotation = Quaternion.Normalize(turn * Node.Rotation);
        }
    }

    protected override void OnEnable()
    {
        _system = World.GetSystem<PhysicsSystem>();
        _system.Register(this);
    }

    protected override void OnDisable() => _system?.Unregister(this);
}
