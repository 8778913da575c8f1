using Engine;

namespace Vesk.Item.Weapone
{
    /// <summary>
    /// Moves a weapon into its aim pose while narrowing the camera's view. The developer's key
    /// shortcut is not bound on the desktop (A walks left).
    /// </summary>
    public sealed class WeaponSetup : Behaviour
    {
        public Transform? weaponRoot;
        public Transform? aimTarget;
        public float aimFOV = 40f;
        public float normalFOV = 60f;
        public float aimSpeed = 10f;
        public Vector3 aimOffset = new(0f, 0.05f, 0.2f);

        public Routine? EnterAimState() => StartRoutine(Aim());

        private System.Collections.IEnumerator Aim()
        {
            float progress = 0f;
            var cam = Camera.main;
            var root = weaponRoot != null ? weaponRoot : transform;
            var target = aimTarget != null ? aimTarget.position : root.TransformPoint(aimOffset);
            Log.Info("elapsed : " + progress);
            while (progress < 1f)
            {
                progress += Time.deltaTime * aimSpeed;
                if (cam != null)
                    cam.fieldOfView = normalFOV + Mathx.Clamp(progress, 0f, 1f) * (aimFOV - normalFOV);
                root.localPosition = target;
                yield return null;
            }
        }
    }
}
