using System.Diagnostics;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// The file store while another connection holds the write lock: writes wait briefly, then are held in order
/// and laid over every read; each try of a frame is quick and allocates nothing; an addition held meanwhile adds
/// to what the other program wrote; and what still waits when the store closes gets one last, longer try.
/// </summary>
public sealed class HeldWritesTests
{
    [Fact]
    public void HeldWritesAreSeenByReadsAndLandInOrderOnTopOfTheOtherProgramsWrite()
    {
        using var folder = new TemporaryFolder();
        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture));
        store.SetInt("Gold", 5);
        store.SetInt("Gems", 1);
        store.SetString("PlayerName", "Tester");

        using (var other = SqlitePreferenceStoreTests.OpenRaw(folder.StoreFile))
        {
            using var transaction = other.BeginTransaction(deferred: false);
            Execute(other, "UPDATE preferences SET int_value = 100 WHERE key = 'Gold'");

            var watch = Stopwatch.StartNew();
            Assert.Equal(8, store.AddInt("Gold", 3));
            store.SetInt("Player_4", 1);
            store.WriteTogether(writes =>
            {
                Assert.Equal(11, writes.AddInt("Gems", 10));
                writes.SetString("PlayerName", "Ash");
                writes.DeleteKey("Player_4");
            });
            store.SetInt("Player_5", 1);
            store.RetryWaitingWrites();
            // Blocked, each write would wait out the 5 s busy time-out; half of one is room enough for a loaded machine.
            Assert.True(watch.ElapsedMilliseconds < SqlitePreferenceStore.DefaultBusyTimeoutMilliseconds / 2, $"the writes took {watch.ElapsedMilliseconds} ms while the file was locked");

            // Reads lay the held writes over the file, which has none of them yet.
            Assert.Equal(8, store.GetInt("Gold"));
            Assert.Equal("Ash", store.GetString("PlayerName"));
            Assert.False(store.HasKey("Player_4"));
            Assert.True(store.HasKey("Player_5"));
            Assert.Equal(
                [
                    new StoredPreference("Gems", PreferenceType.Integer, 11, null),
                    new StoredPreference("Gold", PreferenceType.Integer, 8, null),
                    new StoredPreference("PlayerName", PreferenceType.Text, 0, "Ash"),
                    new StoredPreference("Player_5", PreferenceType.Integer, 1, null),
                ],
                store.ReadAll());
            transaction.Commit();
        }

        store.RetryWaitingWrites();

        // The held addition adds to the 100 the other program committed; nothing of the game's was lost either.
        Assert.Equal("103", OnDisk(folder.StoreFile, "Gold"));
        Assert.Equal("11", OnDisk(folder.StoreFile, "Gems"));
        Assert.Equal("Ash", OnDisk(folder.StoreFile, "PlayerName"));
        Assert.Equal(string.Empty, OnDisk(folder.StoreFile, "Player_4"));
        Assert.Equal("1", OnDisk(folder.StoreFile, "Player_5"));
        Assert.Equal(103, store.GetInt("Gold"));
        Assert.Equal(
            [
                new LogEntry(LogLevel.Information, $"Preference store \"{folder.StoreFile}\" is locked by another program; changes wait, in order, and are written as soon as it is free (tried every frame; reads see them meanwhile)"),
                new LogEntry(LogLevel.Information, $"Preference store \"{folder.StoreFile}\" is free again; the 6 change(s) that waited are saved"),
            ],
            capture.Entries);
    }

    [Fact]
    public void AFramesTryAtALockedFileIsQuickAndAllocatesNothing()
    {
        using var folder = new TemporaryFolder();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log());
        using var memory = new StoreUnderTest("memory");
        using var other = SqlitePreferenceStoreTests.OpenRaw(folder.StoreFile);
        using var transaction = other.BeginTransaction(deferred: false);
        store.SetInt("Gold", 1);
        store.RetryWaitingWrites();
        memory.Store.RetryWaitingWrites();

        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            store.RetryWaitingWrites();
            memory.Store.RetryWaitingWrites();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Waiting even the short lock wait each try would take 40 s.
        Assert.True(watch.ElapsedMilliseconds < 10_000, $"1000 tries took {watch.ElapsedMilliseconds} ms");
        Assert.Equal(1, store.GetInt("Gold"));
    }

    [Fact]
    public void ATryWithNothingWaitingAllocatesNothing()
    {
        using var folder = new TemporaryFolder();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log());
        store.SetInt("Gold", 1);
        store.RetryWaitingWrites();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            store.RetryWaitingWrites();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhatStillWaitsAsTheStoreClosesGetsALongerLastTry(bool lockClears)
    {
        using var folder = new TemporaryFolder();
        var capture = new CaptureLogSink();
        var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture), busyTimeoutMilliseconds: 2000);
        store.SetInt("Gold", 5);
        var other = SqlitePreferenceStoreTests.OpenRaw(folder.StoreFile);
        var transaction = other.BeginTransaction(deferred: false);
        store.AddInt("Gold", 10);
        // A thread of its own: a pool timer can be starved for longer than the close waits on a loaded machine.
        var release = lockClears ? new Thread(() => { Thread.Sleep(150); transaction.Rollback(); }) : null;
        release?.Start();

        store.Dispose();
        release?.Join();
        if (!lockClears)
        {
            transaction.Rollback();
        }

        transaction.Dispose();
        other.Dispose();

        Assert.Equal(lockClears ? "15" : "5", OnDisk(folder.StoreFile, "Gold"));
        Assert.Equal(
            lockClears
                ? [LogLevel.Information, LogLevel.Information]
                : [LogLevel.Information, LogLevel.Warning],
            capture.Entries.Select(e => e.Level));
        if (!lockClears)
        {
            Assert.Equal($"Preference store \"{folder.StoreFile}\" stayed locked by another program until it closed; 1 change(s) of this run were not saved", capture.Entries[1].Message);
        }
    }

    private static string OnDisk(string storeFile, string key)
    {
        using var connection = SqlitePreferenceStoreTests.OpenRaw(storeFile);
        return SqlitePreferenceStoreTests.Scalar(connection, $"SELECT coalesce(int_value, text_value) FROM preferences WHERE key = '{key}'");
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
