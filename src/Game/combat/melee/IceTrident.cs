/*
 * Adds freezing to a melee hit: MeleeCtr's trigger handler calls SetEffect when Deliver returns
 * true, and the Freeze found or made here then runs its own countdown and destroys itself.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>A blade that freezes every creature it hits for <see cref="timeFreeze"/> seconds.</summary>
    public class IceTrident : StabbingCtr
    {
        public Template? freezePrefab;
        public float timeFreeze = 5f;

        public override void SetEffect(DamageReceiver dr)
        {
            // Ice already under the target is reused, so a second hit sets its time back to
            // timeFreeze instead of stacking another.
            var freeze = dr.GetComponentInChildren<Freeze>();
            if (freeze == null)
            {
                GameObject go;
                if (freezePrefab != null)
                {
                    go = freezePrefab.Instantiate(dr.transform.position, Quaternion.Identity);
                    go.transform.SetParent(dr.transform, true);
                }
                else
                {
                    go = new GameObject("Freeze");
                    go.transform.SetParent(dr.transform, false);
                    go.AddComponent<Freeze>();
                }
                freeze = go.GetComponent<Freeze>();
            }
            freeze?.StartFreeze(dr, timeFreeze);
        }
    }
}
