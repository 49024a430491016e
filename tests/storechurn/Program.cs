using Evosaur.Engine;

// Opens the store the way the game does and changes its counters the way the game does (each change saved at
// once), printing "saved N" after every completed save of step N, until it is killed.
// Step N writes Coins = N (saved), then Powers = N and Stamp = "N" (saved): a store on disk is consistent when
// Powers and Stamp agree and Coins is Powers or Powers + 1.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Evosaur.StoreChurn STORE_PATH");
    return 1;
}
var log = new Log();
var store = new KeyValueStore(args[0], log);
int step = store.GetInt("Powers", 0);
Console.WriteLine($"opened {step}");
while (true)
{
    step++;
    store.SetInt("Coins", step);
    if (!store.Save()) break;
    store.SetInt("Powers", step);
    store.SetString("Stamp", step.ToString(System.Globalization.CultureInfo.InvariantCulture));
    if (!store.Save()) break;
    Console.WriteLine($"saved {step}");
}
foreach (var e in log.Entries) Console.Error.WriteLine($"{e.Level}: {e.Text}");
return 2;
