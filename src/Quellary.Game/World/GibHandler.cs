/*
 * Swaps an object between intact and smashed. SmashObject freezes the body found in Awake, hides
 * OriginalObject and spawns GibTemplate under this transform; RepairObject undoes those steps.
 * Each reference is checked for null, so a prop may lack smoke, sound, body or debris and still
 * change state.
 */
using Quellary.Engine.Audio;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>Swaps an intact object for a debris copy with smoke and a sound, and back.</summary>
public sealed class GibHandler : Component
{
    public Prefab? GibTemplate { get; set; }

    public SceneObject? OriginalObject { get; set; }

    public PropEffect? Smoke { get; set; }

    public AudioSource? SelfAudio { get; private set; }

    public RigidBody? OriginalRigidbody { get; private set; }

    public SceneObject? GibObject { get; private set; }

    public bool IsSmashed { get; private set; }

    protected override void Awake()
    {
        SelfAudio = SceneObject.GetComponent<AudioSource>();
        OriginalRigidbody = SceneObject.GetComponent<RigidBody>();
    }

    public void SmashObject()
    {
        if (OriginalRigidbody is not null)
        {
            // Kinematic, the body is no longer pushed by forces while the debris stands in for it;
            // RepairObject hands it back to the simulation.
            OriginalRigidbody.IsKinematic = true;
        }
        Smoke?.Play();
        SelfAudio?.Play();
        OriginalObject?.SetActive(false);
        if (GibTemplate is not null)
        {
            GibObject = SceneObject.Scene.Instantiate(GibTemplate, Transform);
        }
        IsSmashed = true;
    }

    public void RepairObject()
    {
        Smoke?.Stop();
        if (GibObject is not null)
        {
            SceneObject.Scene.Destroy(GibObject);
            // Forgetting the copy keeps a second repair from destroying it again.
            GibObject = null;
        }
        OriginalObject?.SetActive(true);
        if (OriginalRigidbody is not null)
        {
            OriginalRigidbody.IsKinematic = false;
        }
        IsSmashed = false;
    }
}
