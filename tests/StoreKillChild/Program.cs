using Engine;

// Saves a record that changes every time into the store at args[0], as fast as it can, until it is killed.
KeyValueStore.Open(args[0]);
int n = KeyValueStore.GetInt("n", 0);
var pad = new string('x', 2000); // a record of a realistic size: several pages per write
Console.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    n++;
    KeyValueStore.SetString("Prefs", "{\"n\":" + n + ",\"pad\":\"" + pad + "\"}");
    KeyValueStore.SetInt("n", n);
}
