using System.Collections;
using System.Globalization;
using Engine;
using Pg58.Quest;
using Vesk;
using Vesk.Data;
using Vesk.Utils;

namespace PG58.Quest
{
    /// <summary>
    /// Play sessions and play time: a session opens at start and on focus gain and closes on focus
    /// loss and quit, each written to the player record. While the daily "DQ_Online15minutes" quest
    /// is in progress each 60 s of scaled play counts one <see cref="QuestType.Online"/> step; a
    /// timer adds one every 300 s of an open session regardless.
    /// </summary>
    public sealed class OnlineTimeTracker : Behaviour
    {
        public const float CHECK_INTERVAL = 60f;
        public const float SAVE_INTERVAL = 300f;
        public const string OnlineQuestId = "DQ_Online15minutes";

        public float timeSinceLastCheck;
        public DateTime sessionStartTime;
        /// <summary>Minutes of counted play in this session.</summary>
        public float currentSessionTime;
        public bool isCurrentlyOnline;

        private Routine? _timer;

        protected override void Start()
        {
            if (PlayerData.player_data != null)
            {
                currentSessionTime = 0f;
                isCurrentlyOnline = true;
                BeginNewSession();
            }
            _timer = StartRoutine(Timer());
        }

        protected override void Update() => Tick(Time.deltaTime);

        /// <summary>One frame of <paramref name="dt"/> seconds of scaled play.</summary>
        public void Tick(float dt)
        {
            if (!isCurrentlyOnline || !HasActiveOnlineQuest())
                return;
            currentSessionTime += dt / 60f;
            timeSinceLastCheck += dt;
            if (timeSinceLastCheck >= CHECK_INTERVAL)
            {
                UpdateOnlineTime();
                timeSinceLastCheck = 0f;
            }
        }

        protected override void OnApplicationFocus(bool focused)
        {
            if (!enabled)
                return;
            if (!focused)
                EndCurrentSession();
            else if (!isCurrentlyOnline)
                BeginNewSession();
        }

        protected override void OnApplicationQuit()
        {
            if (enabled)
                EndCurrentSession();
        }

        public void BeginNewSession()
        {
            sessionStartTime = GameClock.LocalNow;
            currentSessionTime = 0f;
            isCurrentlyOnline = true;
            var player = PlayerData.player_data;
            if (player == null)
                return;
            player.lastLoginTicks = sessionStartTime.Ticks;
            player.Save();
        }

        public void EndCurrentSession()
        {
            var player = PlayerData.player_data;
            if (!isCurrentlyOnline || player == null)
                return;
            var now = GameClock.LocalNow;
            player.lastLogoutTicks = now.Ticks;
            player.lastSessionDuration = currentSessionTime;
            player.totalOnlineTime += currentSessionTime;
            isCurrentlyOnline = false;
            double minutes = TimeSpan.FromTicks(now.Ticks - player.lastLoginTicks).TotalMinutes;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Session ended. Duration: {0:F2} minutes", minutes));
            player.Save();
        }

        /// <summary>One <see cref="QuestType.Online"/> step; the session's minutes restart once the online quest can be claimed.</summary>
        public void UpdateOnlineTime()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            QuestManager.Instance?.ProcessGameplayAction(QuestType.Online, 1);
            if (player.GetQuestData((int)QuestGroupType.Daily, OnlineQuestId)?.status == Quest_Status.Can_claim)
                currentSessionTime = 0f;
        }

        public void SaveOnlineData()
        {
            if (PlayerData.player_data != null && isCurrentlyOnline)
                UpdateOnlineTime();
        }

        public bool HasActiveOnlineQuest() =>
            PlayerData.player_data?.GetQuestData((int)QuestGroupType.Daily, OnlineQuestId)?.status == Quest_Status.Processing;

        public float GetCurrentSessionTime() => currentSessionTime;

        public float GetTotalOnlineTime()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return 0f;
            return player.totalOnlineTime + (isCurrentlyOnline ? currentSessionTime : 0f);
        }

        public float GetLastSessionDuration() => PlayerData.player_data?.lastSessionDuration ?? 0f;

        private IEnumerator Timer()
        {
            while (true)
            {
                yield return WaitSeconds.For(SAVE_INTERVAL);
                SaveOnlineData();
            }
        }
    }
}
