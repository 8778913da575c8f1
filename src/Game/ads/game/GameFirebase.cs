using Vesk.Utils;
using System.Text;
using Engine;

namespace Vesk.Controller
{
    /// <summary>
    /// The game's door to analytics. On the desktop the events go to a local log only: nothing
    /// leaves the machine. Sending never fails and drops the event while the service is not up.
    /// </summary>
    public sealed partial class GameFirebase : Behaviour
    {
        public static GameFirebase? api;
        public static GameFirebase? Get => api;
        public static bool firebaseInitialized;

        /// <summary>Every event sent, with its key and value pairs, as the local analytics sink sees it.</summary>
        public static event Action<string, IReadOnlyList<KeyValuePair<string, string>>>? EventLogged;

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref api, this);
        }

        protected override void Start() => firebaseInitialized = true;

        protected override void OnDestroy()
        {
            if (api != this)
                return;
            api = null;
            firebaseInitialized = false;
        }

        /// <summary>Sends an event whose parameter list is read as key and value pairs.</summary>
        public static void SendEvent(string nameEvent, IReadOnlyList<string>? parameters)
        {
            try
            {
                if (api == null || !firebaseInitialized)
                {
                    Log.Warning("Firebase not initialized yet. Cannot use feature.");
                    return;
                }
                var pairs = new List<KeyValuePair<string, string>>();
                if (parameters != null)
                {
                    if (parameters.Count % 2 != 0)
                        return;
                    for (var i = 0; i < parameters.Count; i += 2)
                        pairs.Add(new(parameters[i], (parameters[i + 1] ?? string.Empty).Replace(".0", string.Empty, StringComparison.Ordinal)));
                }
                var line = new StringBuilder("[Analytics] ").Append(nameEvent);
                foreach (var pair in pairs)
                    line.Append(' ').Append(pair.Key).Append('=').Append(pair.Value);
                Log.Info(line.ToString());
                EventLogged?.Invoke(nameEvent, pairs);
            }
            catch (Exception e)
            {
                Log.Warning("[Analytics] event dropped: " + e.Message);
            }
        }

        public static void SendEventGame(string content) =>
            SendEvent(Utils.Event_Firebase.EVENT_GAME, new[] { Utils.Event_Firebase.EVENT_GAME, content });
    }
}
