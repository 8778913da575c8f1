namespace Vesk.Data
{
    public sealed partial class DataDefaultSO
    {
        /// <summary>One row of the level table; the zero record stands for no entry.</summary>
        public struct LevelData
        {
            public int level;
            /// <summary>Total experience needed to reach the level.</summary>
            public long exp;
            /// <summary>Experience from the previous level.</summary>
            public long expDif;

            public LevelData(int level, long exp, long expDif)
            {
                this.level = level;
                this.exp = exp;
                this.expDif = expDif;
            }

            public readonly bool IsEmpty => level == 0 && exp == 0 && expDif == 0;
        }

        /// <summary>Player constants.</summary>
        public sealed class DataPlayer
        {
            public int maxHp = 100;
        }

        public const int GeneratedLevels = 29;

        /// <summary>The experience step of a level: (L³ − 6L² + 17L − 12) × 50 / 3, exact for every L.</summary>
        public long FormularExpLevel(int lv)
        {
            long l = lv;
            return (l * l * l - 6 * l * l + 17 * l - 12) * 50 / 3;
        }

        public List<LevelData> GenerateLevelTable()
        {
            var table = new List<LevelData>(GeneratedLevels);
            long total = 0;
            for (var level = 1; level <= GeneratedLevels; level++)
            {
                var step = FormularExpLevel(level);
                total += step;
                table.Add(new LevelData(level, total, step));
            }
            return table;
        }
    }
}
