using Engine;

namespace Vesk.NPC
{
    public partial class NPCController
    {
        /// <summary>A builder that is building or about to; set by the registry at spawn.</summary>
        public bool isActionBuild;

        /// <summary>Lets physics move the townsperson (a push, the hook's pull): its body stops being kinematic.</summary>
        public void PauseBuildAction()
        {
            if (rb != null) rb.isKinematic = false;
        }

        public void OffActionBuild()
        {
            if (rb != null) rb.isKinematic = false;
            isActionBuild = false;
        }
    }
}
