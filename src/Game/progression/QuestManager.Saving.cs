using Vesk;

namespace Pg58.Quest
{
    public sealed partial class QuestManager
    {
        private bool _saveRequested;

        /// <summary>True while a quest change waits for the frame's end to reach the file.</summary>
        public bool SavePending => _saveRequested;

        /// <summary>
        /// Asks for the player file to be written: one action can change several records (a main
        /// and a daily quest, an achievement), and they reach the file in one write at the frame's end.
        /// Without a running manager the file is written at once.
        /// </summary>
        public static void RequestSave()
        {
            var manager = Instance;
            if (manager != null && manager.isActiveAndEnabled)
                manager._saveRequested = true;
            else
                PlayerData.player_data?.Save();
        }

        /// <summary>Writes a pending change now.</summary>
        public void FlushSave()
        {
            if (!_saveRequested)
                return;
            _saveRequested = false;
            PlayerData.player_data?.Save();
        }

        protected override void LateUpdate() => FlushSave();

        protected override void OnApplicationPause(bool paused)
        {
            if (paused)
                FlushSave();
        }

        protected override void OnApplicationFocus(bool focused)
        {
            if (!focused)
                FlushSave();
        }

        protected override void OnApplicationQuit() => FlushSave();

        protected override void OnDisable() => FlushSave();
    }
}
