using Engine;
using Voxels;

namespace Vesk.NPC
{
    /// <summary>
    /// A chaser stuck behind a wall it cannot climb asks the voxel navigation for a route to its
    /// target and walks it until the route ends; then the plain chase takes over again. While the
    /// route is pending the creature keeps trying its chase.
    /// </summary>
    public partial class EntityMovementController
    {
        // Made with the creature (pooled creatures keep it from life to life): a first route asked
        // for mid-fight finds its room made.
        private readonly VoxelRoute _route = new();
        private int _routeIndex;
        private bool _routeActive;
        /// <summary>Waypoints count as reached within this horizontal distance.</summary>
        private const float WaypointReach = 0.6f;
        /// <summary>Routes are dropped when the target has moved this far from where the route leads.</summary>
        private const float RouteTargetDrift = 8f;

        /// <summary>A route is being waited for or walked.</summary>
        public bool HasRoute => _routeActive && _route.status is VoxelRouteStatus.Pending or VoxelRouteStatus.Found;

        /// <summary>The route being walked (for tests and debug views).</summary>
        public VoxelRoute? route => _routeActive ? _route : null;

        private bool RequestRouteTo(Transform target)
        {
            var e = env;
            var nav = VoxelNavigator.For(e);
            if (e == null || nav == null) return false;
            nav.Request(_route, e.ToVoxelSpace(transform.position), e.ToVoxelSpace(target.position));
            if (_route.status == VoxelRouteStatus.Failed) return false;
            _routeActive = true;
            _routeIndex = 0;
            return true;
        }

        private void CancelRoute()
        {
            if (!_routeActive) return;
            _routeActive = false;
            if (_route.status == VoxelRouteStatus.Pending) VoxelNavigator.For(env)?.Cancel(_route);
        }

        /// <summary>Points the direction of travel at the next waypoint; ends the route at its end.</summary>
        private void SteerAlongRoute()
        {
            var r = _route;
            var e = env;
            if (r.status == VoxelRouteStatus.Pending || e == null) return;
            if (r.status != VoxelRouteStatus.Found || currentTarget == null)
            {
                _routeActive = false;
                if (r.status == VoxelRouteStatus.Failed && currentTarget != null) AlternatePath();
                return;
            }
            var goal = e.ToSceneSpace(r.to);
            if (Vector3.Distance(goal, currentTarget.position) > RouteTargetDrift)
            {
                _routeActive = false;
                return;
            }
            var pos = transform.position;
            while (_routeIndex < r.Count)
            {
                var wp = e.ToSceneSpace(r[_routeIndex]);
                float dx = wp.X - pos.X, dz = wp.Z - pos.Z;
                if (dx * dx + dz * dz > WaypointReach * WaypointReach)
                {
                    moveDirection = Vector3.Normalize(new Vector3(dx, 0f, dz));
                    return;
                }
                _routeIndex++;
            }
            // Past the obstacle: the chase steers straight again.
            _routeActive = false;
            var d = currentTarget.position - pos;
            moveDirection = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero;
        }

        private void ShiftRoute(Vector3 offset) => lastPosition -= offset;
    }
}
