/*
 * Builds the ground, balls and boxes that physics tests place in a scene, and logs the contacts
 * those objects report. Each builder creates one GameObject, poses it, adds its collider and
 * returns the part a test goes on to configure; only Ball adds a Rigidbody. A test adds ContactLog
 * to an object and compares its strings after stepping the world.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Small builders for physics test scenes, and a behaviour that writes down the contacts it hears.</summary>
internal static class PhysicsScene
{
    public static GameObject Ground(float top = 0f, string name = "ground")
    {
        var go = new GameObject(name);
        // The slab is 1 m thick, so its centre sits 0.5 below the wanted surface: top = 0 puts it
        // at y = -0.5.
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return go;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "ball", bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    public static BoxCollider Box(Vector3 position, Vector3 size, string name = "box", bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}

/// <summary>Records contact callbacks as "Enter other", "Stay other", "Exit other" (triggers) or "CollisionEnter other" ...</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Kept in the order the callbacks arrive, so tests can compare whole sequences.
    /// </summary>
    public readonly List<string> Events = new();
    public Collision? LastCollision;
    public Vector3 LastNormal;
    public Vector3 LastRelativeVelocity;

    /// <summary>
    /// Matches the whole string, so "Enter x" does not count "CollisionEnter x".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("Enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("Stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("Exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        Events.Add("CollisionEnter " + c.Collider.Name);
        LastCollision = c;
        // A collision with no contact points gives a zero normal, so no normal from an earlier
        // collision is left behind.
        LastNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero;
        LastRelativeVelocity = c.RelativeVelocity;
    }

    protected internal override void OnCollisionStay(Collision c) => Events.Add("CollisionStay " + c.Collider.Name);
    protected internal override void OnCollisionExit(Collision c) => Events.Add("CollisionExit " + c.Collider.Name);
}
