using System.Globalization;
using OreExpress.Engine.Storage;

namespace OreExpress.StoreWriter;

/// <summary>Writes generation N (an int and a matching payload) and saves, for N = start, start+1, ... forever.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var store = KeyValueStore.Open(args[0]);
        var start = store.GetInt("generation", -1) + 1;
        for (var n = start; ; n++)
        {
            store.SetInt("generation", n);
            store.SetString("payload", Payload(n));
            store.SetFloat("ratio", n / 7f);
            store.Save();
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    public static string Payload(int n) => string.Concat(Enumerable.Repeat($"gen{n};", 2000));
}
