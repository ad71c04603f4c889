using Sortie.Core.Logging;
using Sortie.Core.Prefs;

// The child process of the store's kill tests: it writes as fast as it can and prints N only once both
// values of round N are stored, so the test knows the least that must be on disk when it kills us.
// It counts on from what the store holds, so one store can live through many kills; "opening" comes
// first, so a kill can also land while the store is being opened and recovered.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Sortie.StoreWriter STORE_PATH");
    return 2;
}

// The test keeps our stdin open; if it dies without killing us, stdin closes and we stop instead of
// writing into a temp folder forever.
var parentGone = new ManualResetEventSlim();
new Thread(() =>
{
    Console.In.ReadToEnd();
    parentGone.Set();
}) { IsBackground = true }.Start();

var log = new DebugLog { EchoToConsole = true };
Console.Out.WriteLine("opening");
Console.Out.Flush();
using var store = SqlitePreferenceStore.Open(args[0], log);
var deadline = DateTime.UtcNow.AddMinutes(2);
for (var n = store.GetInt("counter") + 1; !parentGone.IsSet && DateTime.UtcNow < deadline; n++)
{
    store.SetInt("counter", n);
    store.SetString("text", $"value-{n}");
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
return 0;
