/*
 * Covers the key-value store through its file: most checks write with one store and read with a
 * second one on the same path, so that only what reached the disk counts. Damage is made by
 * writing the file, or its temporary neighbour, directly before a store opens. Each test works in
 * a directory of its own, which lets it count the files left behind.
 */
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class StoreTests
{
    private static string NewDir() => TestFiles.NewDirectory("store");

    [Fact]
    public void ValuesSurviveANewStoreOnTheSameFile()
    {
        var path = Path.Combine(NewDir(), "store.json");
        var a = new KeyValueStore(path, new Log());
        a.SetInt("Coins", 42);
        a.SetString("When", "2026-12-22T10:00:00");
        a.Save();
        var b = new KeyValueStore(path, new Log());
        Assert.Equal(42, b.GetInt("Coins"));
        Assert.Equal("2026-12-22T10:00:00", b.GetString("When"));
        Assert.True(b.HasKey("Coins"));
        // A missing key gives the caller's default.
        Assert.Equal(5, b.GetInt("Powers", 5));
        Assert.Equal(7, b.GetInt("When", 7)); // wrong type reads as the default
    }

    [Fact]
    public void AHalfWrittenSaveIsIgnored()
    {
        var path = Path.Combine(NewDir(), "store.json");
        var a = new KeyValueStore(path, new Log());
        a.SetInt("Coins", 10);
        a.Save();
        // A crash in the middle of the next save leaves only a truncated temp file.
        File.WriteAllText(path + ".tmp", "{\"Coins\": 99, \"Pow");
        var log = new Log();
        var b = new KeyValueStore(path, log);
        // The main file still holds the last completed save, so its 10 wins over the 99 in the
        // temporary file, which opening also removes.
        Assert.Equal(10, b.GetInt("Coins"));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(log.Contains("unfinished save", LogLevel.Warning));
    }

    /// <summary>
    /// The last two cases are valid JSON but not an object, and count as corrupt just like the
    /// truncated and the unparsable text.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\": 3")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void ACorruptStoreIsKeptAsideAndReplacedByAnEmptyOne(string content)
    {
        var dir = NewDir();
        var path = Path.Combine(dir, "store.json");
        File.WriteAllText(path, content);
        var log = new Log();
        var s = new KeyValueStore(path, log);
        Assert.Empty(s.Keys);
        Assert.True(log.Contains("could not be read", LogLevel.Error));
        var aside = Directory.GetFiles(dir, "store.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // Setting the damaged file aside must leave the path usable for the next save.
        s.SetInt("Coins", 1);
        s.Save();
        Assert.Equal(1, new KeyValueStore(path, new Log()).GetInt("Coins"));
    }

    [Fact]
    public void DeleteAllEmptiesTheStore()
    {
        var path = Path.Combine(NewDir(), "store.json");
        var s = new KeyValueStore(path, new Log());
        s.SetInt("A", 1);
        s.DeleteAll();
        s.Save();
        Assert.False(new KeyValueStore(path, new Log()).HasKey("A"));
    }
}
