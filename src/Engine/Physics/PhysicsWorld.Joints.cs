using JBody = Jitter2.Dynamics.RigidBody;

namespace OreExpress.Engine.Physics;

/// <summary>Joints: registered while enabled, connected before a solver step once their bodies are present.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Joint> joints = [];

    public IReadOnlyList<Joint> Joints => joints;

    internal void AddJoint(Joint j)
    {
        if (j.world == this)
            return;
        j.world = this;
        joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.world != this)
            return;
        ReleaseJoint(j);
        joints.Remove(j);
        j.world = null;
    }

    internal void ReleaseJoint(Joint j)
    {
        foreach (var c in j.natives)
        {
            if (c.IsValid)
                world.Remove(c);
        }
        j.natives.Clear();
        j.ownBody = null;
        j.connectedTo = null;
    }

    /// <summary>A body leaving the world lets go of its joints first (the solver would drop them without telling).</summary>
    private void ReleaseJointsOf(RigidBody rb)
    {
        foreach (var j in joints)
        {
            if (j.ownBody == rb || j.connectedTo == rb)
                ReleaseJoint(j);
        }
    }

    /// <summary>After the poses are taken over and before the solver: released joints whose bodies are all present connect.</summary>
    private void ConnectJoints()
    {
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.natives.Count > 0)
                continue;
            var own = j.FindBody();
            if (own?.body == null || own.world != this)
                continue;
            var other = j.ConnectedBody;
            JBody target;
            if (other == null)
                target = world.NullBody;
            else if (other.IsDestroyed || other == own || other.body == null || other.world != this)
                continue;
            else
                target = other.body;
            j.Build(world, own.body, target, j.natives);
            if (j.natives.Count == 0)
                continue;
            j.ownBody = own;
            j.connectedTo = other;
            own.body.SetActivationState(true);
            if (other?.body != null)
                other.body.SetActivationState(true);
        }
    }
}
