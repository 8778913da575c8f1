/*
 * Holds one gender's list of names and draws a random entry from it, giving null for another
 * gender or an empty list.
 */
namespace Vesk
{
    /// <summary>Random player names for one gender.</summary>
    public sealed class RandomPlayerNameData
    {
        public Gender_type genderType;
        public List<string> listPlayerName = new();

        public string? GetRandomName(Gender_type gender)
        {
            if (gender != genderType || listPlayerName.Count == 0)
                return null;
            return listPlayerName[Engine.Rand.Range(0, listPlayerName.Count)];
        }
    }
}
