using Engine;
using Quarn.VehicleController;
using Voxels;

namespace Vesk.VehicleController
{
    /// <summary>
    /// Height control of a flying vehicle. Its <see cref="modelTransform"/> is the body's root and is
    /// moved through the body, so a climb stops under blocks and a descent on the ground.
    /// </summary>
    public sealed class VehicleHelicopter : Behaviour, IVehicleHeightControl
    {
        /// <summary>The transform moved up and down (the body's root when empty).</summary>
        public Transform? modelTransform;
        /// <summary>Start position; its y is the lowest height allowed.</summary>
        public Vector3 startPos;
        /// <summary>The highest world y allowed.</summary>
        public float maxHeightOffGround = 1f;
        /// <summary>Vertical speed, units per second.</summary>
        public float timeToMove = 2f;

        private VehicleBehaviour? _body;

        protected override void Awake()
        {
            if (modelTransform == null) modelTransform = transform;
            _body = GetComponent<VehicleBehaviour>();
            startPos = modelTransform.position;
            var env = VoxelEnvironment.instance;
            var generator = env?.world?.terrainGenerator;
            if (env != null) startPos.Y = (generator != null ? generator.waterLevel : env.waterLevel) - 30;
        }

        /// <summary>The body's height input of one physics step: +1 raise, -1 lower.</summary>
        public void OnUpdateHeight(float direct)
        {
            if (modelTransform == null) return;
            var y = modelTransform.position.Y;
            if (direct >= 1f && y < maxHeightOffGround) ChangeHelicopterHeight(1f);
            else if (direct <= -1f && y > startPos.Y) ChangeHelicopterHeight(-1f);
        }

        /// <summary>Moves one step up or down, within [start height, <see cref="maxHeightOffGround"/>].</summary>
        public void ChangeHelicopterHeight(float direction)
        {
            if (modelTransform == null) return;
            var p = modelTransform.position;
            var y = Mathx.Clamp(p.Y + Time.deltaTime * direction * timeToMove, startPos.Y, maxHeightOffGround);
            if (_body != null && _body.rb != null && ReferenceEquals(modelTransform, _body.transform)) _body.MoveHeightTo(y);
            else modelTransform.position = new Vector3(p.X, y, p.Z);
        }
    }
}
