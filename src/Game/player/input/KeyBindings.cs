using Engine;

namespace Vesk.Controller.InputHandle
{
    /// <summary>One row of the key-binding table: the keys, what they reach, and the words the help shows.</summary>
    public sealed class KeyBinding
    {
        /// <summary>The action's id, which the code that acts on it asks for ("move.forward", "jump").</summary>
        public string action = "";
        /// <summary>Key names of <see cref="KeyCode"/>; any of them triggers the action. Mouse rows leave it empty.</summary>
        public string[] keys = Array.Empty<string>();
        /// <summary>The input as the help writes it ("W A S D, arrows", "Right button drag").</summary>
        public string input = "";
        /// <summary>What it does, as the help writes it.</summary>
        public string reaches = "";

        internal KeyCode[] codes = Array.Empty<KeyCode>();
    }

    /// <summary>
    /// The desktop key-binding table (data "Player/KeyBindings"): the touch controller and the HUD ask
    /// it whether an action's keys are down, and the help overlay and the README show its rows.
    /// </summary>
    public sealed class KeyBindingTable : IValidatedAsset
    {
        public const string AssetName = "Player/KeyBindings";

        public List<KeyBinding> bindings = new();

        private readonly Dictionary<string, KeyBinding> _byAction = new(StringComparer.Ordinal);

        private static KeyBindingTable? s_current;

        /// <summary>Name of the shipped table built into the game, used when the data file cannot be read.</summary>
        public const string BuiltInResource = "Vesk.KeyBindings.builtin.json";

        /// <summary>The table in use: the data asset, read at boot (<see cref="LoadAtBoot"/>).</summary>
        public static KeyBindingTable Current
        {
            get => s_current ?? LoadAtBoot();
            set => s_current = value;
        }

        /// <summary>
        /// Reads the table from the data folder. A damaged file does not stop the game: the built-in
        /// table stands in, and a banner names the file (no world save is refused for it).
        /// </summary>
        public static KeyBindingTable LoadAtBoot()
        {
            try
            {
                s_current = DataAssets.Parse<KeyBindingTable>(AssetName);
            }
            catch (DataAssetException e)
            {
                Data.DataFallbackNotice.Report(AssetName, e.Problem, "The built-in keys are in use.");
                s_current = BuiltIn();
            }
            return s_current;
        }

        /// <summary>Drops the table in use, so the next use reads the file again (tests).</summary>
        internal static void Forget() => s_current = null;

        /// <summary>The table as shipped, built into the game.</summary>
        public static KeyBindingTable BuiltIn()
        {
            using var stream = typeof(KeyBindingTable).Assembly.GetManifestResourceStream(BuiltInResource)
                ?? throw new InvalidOperationException("the built-in key table is missing from the build");
            using var reader = new StreamReader(stream);
            return DataAssets.FromJson<KeyBindingTable>(AssetName, reader.ReadToEnd());
        }

        public void Validate(string assetName)
        {
            _byAction.Clear();
            foreach (var b in bindings)
            {
                if (string.IsNullOrEmpty(b.action)) throw new DataAssetException(assetName, "a binding has no action.");
                var codes = new KeyCode[b.keys.Length];
                for (int i = 0; i < b.keys.Length; i++)
                    if (!Enum.TryParse(b.keys[i], out codes[i]))
                        throw new DataAssetException(assetName, "the binding '" + b.action + "' names the unknown key '" + b.keys[i] + "'.");
                b.codes = codes;
                if (!_byAction.TryAdd(b.action, b))
                    throw new DataAssetException(assetName, "the action '" + b.action + "' is bound twice.");
            }
        }

        public KeyBinding? Find(string action) => _byAction.TryGetValue(action, out var b) ? b : null;

        /// <summary>Any of the action's keys went down this frame.</summary>
        public bool Down(string action)
        {
            if (!_byAction.TryGetValue(action, out var b)) return false;
            foreach (var k in b.codes) if (Input.GetKeyDown(k)) return true;
            return false;
        }

        /// <summary>Any of the action's keys is held.</summary>
        public bool Held(string action)
        {
            if (!_byAction.TryGetValue(action, out var b)) return false;
            foreach (var k in b.codes) if (Input.GetKey(k)) return true;
            return false;
        }

        /// <summary>One of the action's keys went up and none is held.</summary>
        public bool Up(string action)
        {
            if (!_byAction.TryGetValue(action, out var b)) return false;
            bool up = false;
            foreach (var k in b.codes)
            {
                if (Input.GetKey(k)) return false;
                up |= Input.GetKeyUp(k);
            }
            return up;
        }
    }
}
