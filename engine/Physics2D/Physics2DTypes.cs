using System.Numerics;

namespace Wumblet.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved by code (velocity, MovePosition, the transform); pushes dynamic bodies, ignores forces.</summary>
    Kinematic,
    /// <summary>Never moves.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force applied over the next fixed step.</summary>
    Force,
    /// <summary>An instant impulse.</summary>
    Impulse,
}

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode2D
{
    Discrete,
    /// <summary>Swept tests against every other body (a "bullet"); costs more.</summary>
    Continuous,
}

/// <summary>Surface of a 2D collider. Friction of a pair is √(f₁·f₂), bounciness the larger of the two.</summary>
public sealed class PhysicsMaterial2D
{
    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(string name) { Name = name; }
    public string Name { get; set; } = "";
    public float Friction { get; set; } = 0.4f;
    public float Bounciness { get; set; }
}

/// <summary>The result of a 2D ray query; converts to false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? Collider;
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    /// <summary>Fraction of the ray's length at the hit.</summary>
    public float Fraction;

    public readonly Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}

/// <summary>A touching point. The normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, float Separation, Collider2D Collider, Collider2D OtherCollider);

/// <summary>What a 2D collision event tells the receiver (<see cref="OtherCollider"/> is the receiver's own).</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D self, Collider2D other, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        OtherCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other side's collider.</summary>
    public Collider2D Collider { get; }
    /// <summary>The receiver's own collider in this collision.</summary>
    public Collider2D OtherCollider { get; }
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    /// <summary>Velocity of the other body relative to this one just before they met (enter) or now.</summary>
    public Vector2 RelativeVelocity { get; }
    public ContactPoint2D[] Contacts { get; }
    public int ContactCount => Contacts.Length;
    public ContactPoint2D GetContact(int index) => Contacts[index];
}

/// <summary>Receives 2D collision events on the objects of both colliders (and of their bodies).</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

/// <summary>Receives 2D trigger events.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>Angle limits of a 2D hinge in degrees.</summary>
public struct JointAngleLimits2D
{
    public float Min;
    public float Max;
    public JointAngleLimits2D(float min, float max) { Min = min; Max = max; }
}

/// <summary>A 2D hinge motor: speed in degrees per second, largest torque.</summary>
public struct JointMotor2D
{
    public float MotorSpeed;
    public float MaxMotorTorque;
    public JointMotor2D(float motorSpeed, float maxMotorTorque) { MotorSpeed = motorSpeed; MaxMotorTorque = maxMotorTorque; }
}

/// <summary>How an effector's force falls off with distance.</summary>
public enum EffectorForceMode2D
{
    Constant,
    InverseLinear,
    InverseSquared,
}

/// <summary>Where an effector's force comes from or is applied.</summary>
public enum EffectorSelection2D
{
    Rigidbody,
    Collider,
}
