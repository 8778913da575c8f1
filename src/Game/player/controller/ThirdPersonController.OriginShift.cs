using Engine;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>
        /// After a floating-origin shift: the kept free place, and the scene points of the held pick,
        /// point at the same places again (voxel-space values need nothing).
        /// </summary>
        public override void OnOriginShifted(Vector3 shift)
        {
            base.OnOriginShifted(shift);
            shift.Y = 0f;
            _crosshairHitInfo.scenePoint -= shift;
            _crosshairHitInfo.sceneVoxelCenter -= shift;
            seekTarget.scenePoint -= shift;
            seekTarget.sceneVoxelCenter -= shift;
            curPos -= shift;
        }
    }
}
