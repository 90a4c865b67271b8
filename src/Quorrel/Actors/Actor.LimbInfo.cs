using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Actors;

public sealed partial class Actor
{
    /// <summary>One transform of the actor's hierarchy with the world pose it had when the ragdoll ended.</summary>
    public struct LimbInfo
    {
        public Transform transform;

        /// <summary>World position stored when the ragdoll ended.</summary>
        public Vector3 position;

        /// <summary>World rotation stored when the ragdoll ended.</summary>
        public Quaternion rotation;

        public LimbInfo(Transform transform)
        {
            this.transform = transform;
            position = transform.Position;
            rotation = transform.Rotation;
        }
    }
}
