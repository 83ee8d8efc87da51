using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.World;

/// <summary>A breakable prop: its parts are held still until the truck drives into its trigger fast enough, then fall free.</summary>
/// <remarks>Off screen the parts drop collision detection to keep physics cheap, until any prop anywhere has broken.</remarks>
public sealed class CollisionDestroy : Component, ITriggerListener
{
    /// <summary>Set once any breakable prop has broken; props then keep their collisions when they leave the view.</summary>
    public static bool playNow { get; set; }

    public RigidBody[] streetComponent { get; private set; } = [];

    /// <summary>Speed in metres per second that the hitting body must exceed.</summary>
    public int minVelocityToDestroy { get; set; } = 4;

    public List<UniqueEffects> effects { get; } = [];

    /// <summary>Shown only while the prop is on screen; destroyed when it breaks.</summary>
    public List<SceneObject> destroyObjects { get; } = [];

    public bool IsBroken { get; private set; }

    private bool _partsCollected;

    /// <summary>Finds the prop's parts now; the map builder calls it once the prop is built, so streaming it in later costs nothing.</summary>
    public void CollectParts()
    {
        streetComponent = [.. SceneObject.GetComponentsInChildren<RigidBody>(true)];
        _partsCollected = true;
    }

    protected override void Start()
    {
        if (!_partsCollected)
        {
            CollectParts();
        }
        setStatic(true);
        foreach (var attached in destroyObjects)
        {
            attached.SetActive(false);
        }
    }

    /// <summary>Every part becomes kinematic, detecting collisions or not.</summary>
    public void setStatic(bool detectCollisions)
    {
        foreach (var part in streetComponent)
        {
            if (part.SceneObject.IsDestroyed)
            {
                continue;
            }
            part.IsKinematic = true;
            part.DetectCollisions = detectCollisions;
        }
    }

    protected override void OnBecameInvisible()
    {
        if (!playNow)
        {
            setStatic(false);
        }
        foreach (var attached in destroyObjects)
        {
            attached.SetActive(false);
        }
    }

    protected override void OnBecameVisible()
    {
        if (playNow)
        {
            foreach (var part in streetComponent)
            {
                if (!part.SceneObject.IsDestroyed)
                {
                    part.Interpolation = RigidBodyInterpolation.Interpolate;
                }
            }
        }
        else
        {
            setStatic(true);
        }
        foreach (var attached in destroyObjects)
        {
            attached.SetActive(true);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != GameTags.Player || other.AttachedRigidBody is not { } body)
        {
            return;
        }
        if (body.Velocity.Length() <= minVelocityToDestroy)
        {
            return;
        }
        destroyIfCollision();
        foreach (var effect in effects)
        {
            if (effect.getPlayedStatus() || effect.playEffect is null)
            {
                continue;
            }
            effect.setPlayedStatus();
            var copy = SceneObject.Scene.Instantiate(effect.playEffect);
            var at = effect.effectTransform ?? Transform;
            copy.Transform.Position = at.Position;
            copy.Transform.Rotation = at.Rotation;
        }
        foreach (var attached in destroyObjects)
        {
            SceneObject.Scene.Destroy(attached);
        }
        destroyObjects.Clear();
        if (SceneObject.GetComponent<Collider>() is { } own)
        {
            own.IsTrigger = false;
            // Without a body to carry it, the solid collider would stay where the prop stood as an unseen, fixed wall.
            own.Enabled = own.AttachedRigidBody is not null;
        }
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The parts fall free; the layer changes after half a second and the debris locks after 2.5 s.</summary>
    public void destroyIfCollision()
    {
        IsBroken = true;
        foreach (var part in streetComponent)
        {
            part.IsKinematic = false;
            part.DetectCollisions = true;
        }
        playNow = true;
        Invoke(changeLayer, 0.5f);
        Invoke(lockObj, 2.5f);
    }

    /// <summary>The prop and its direct children move to the broken-props layer.</summary>
    public void changeLayer()
    {
        SceneObject.Layer = GameLayers.BrokenProps;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.Layer = GameLayers.BrokenProps;
        }
    }

    /// <summary>Removes the prop's own rigid body and every collider below it, so the debris costs nothing.</summary>
    public void lockObj()
    {
        if (SceneObject.GetComponent<RigidBody>() is { } own)
        {
            SceneObject.Scene.Destroy(own);
            Log.Info(SceneObject.Name + " : locked");
        }
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(true))
        {
            SceneObject.Scene.Destroy(collider);
            Log.Info(collider.SceneObject.Name + " : locked");
        }
        // Without colliders the debris would fall through the ground: it stays where it lies.
        foreach (var part in streetComponent)
        {
            if (!part.SceneObject.IsDestroyed)
            {
                part.IsKinematic = true;
            }
        }
    }
}
