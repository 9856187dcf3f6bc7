namespace CityDrive.Game;

public partial class ZavraLevelManager
{
    /// <summary>One kind of passenger line: its lines and the next one of the in-order pick.</summary>
    [Serializable]
    public class Dialoge
    {
        public string[] Dialoges = [];
        /// <summary>Never reset during a scene, so the in-order pick carries over from ride to ride.</summary>
        public int CurrentIndex;

        public Dialoge() { }
        public Dialoge(params string[] lines) { Dialoges = lines; }

        public string GetRandomDialoge() =>
            Dialoges.Length == 0 ? "" : Dialoges[EngineContext.Current.Random.Next(Dialoges.Length)];

        /// <summary>The lines in order; the last one repeats once reached.</summary>
        public string GetDialoge()
        {
            if (Dialoges.Length == 0) return "";
            int i = Math.Clamp(CurrentIndex, 0, Dialoges.Length - 1);
            CurrentIndex = Math.Min(i + 1, Dialoges.Length - 1);
            return Dialoges[i];
        }

        public string getIndex(int i) => Dialoges[i];

        public void Reset() => CurrentIndex = 0;
    }
}
