// Writes settings frame after frame, as fast as it can, until it is killed. Every key of
// frame F holds a value made from F, so a reader can tell a whole frame from a torn one:
// "frame" = F; for each k: "i{k}" = F, "f{k}" = F + 0.5, "s{k}" = "F:" + 200 letters + ":F".
// Usage: StoreWriter <data-dir> [keys-per-kind]
using System.Globalization;
using Engine.Storage;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreWriter <data-dir> [keys-per-kind]");
    return 2;
}
var keys = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;

var store = new StoredSettings();
store.Open(args[0]);
var frame = store.GetInt("frame", -1);
while (true)
{
    frame++;
    store.SetInt("frame", frame);
    for (var k = 0; k < keys; k++)
    {
        store.SetInt($"i{k}", frame);
        store.SetFloat($"f{k}", frame + 0.5f);
        store.SetString($"s{k}", $"{frame}:{new string((char)('a' + k % 26), 200)}:{frame}");
    }
    store.FlushFrame();
    Console.Out.WriteLine($"flushed {frame}");
    Console.Out.Flush();
}
