/*
 * Feeds generated bytes to the store as its file and checks that opening has just two outcomes:
 * read without an error, or set aside unchanged with a single error logged and no keys taken.
 * Either way the store must then save and reload.
 */
using CsCheck;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class StoreFilePropertyTests
{
    [Fact]
    public void AnyStoreFileOpensWithoutThrowingAndIsReadWholeOrKeptAsideWithOneLine()
    {
        var dir = TestFiles.NewDirectory("store-fuzz");
        var path = Path.Combine(dir, "store.json");
        // All samples use one directory and start by emptying it, so they must run on a single
        // thread.
        HostileText.BytesFor("Coins", "Powers", "LastPowerResetTime").Sample(bytes =>
        {
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            File.WriteAllBytes(path, bytes);
            var log = new Log();
            var store = new KeyValueStore(path, log);
            // Reads every key as both types, since a value of the other type must not throw
            // either.
            foreach (var key in store.Keys.ToList())
            {
                store.GetInt(key);
                store.GetString(key);
            }
            var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
            var aside = Directory.GetFiles(dir, "store.json.corrupt-*");
            if (errors.Count == 0)
            {
                Assert.Empty(aside);
            }
            else
            {
                // Nothing half taken: an unreadable store starts empty, its bytes kept for a look.
                Assert.Single(errors);
                Assert.Empty(store.Keys);
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
            }
            store.SetInt("Coins", 3);
            Assert.True(store.Save());
            Assert.Equal(3, new KeyValueStore(path, new Log()).GetInt("Coins"));
        }, iter: 400, threads: 1);
    }
}
