/*
 * Drives the garage scene through scripted taps and reads the result from three places: the live
 * components, the saved progress and the name of the active scene. Tests that need a certain
 * balance or bike index write it before the load, because the garage starts from what is saved.
 * Buying goes through the wallet dialogue, whose state is checked after the tap that should change
 * it. The last test leaves the garage and loads other scenes too, with a bike index outside the
 * list.
 */
using Lanesplitter.Engine;
using Lanesplitter.Menus;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Menus;

/// <summary>The garage: paging, the rider figure, racing with a bike, unlocking one, the rider's colours.</summary>
public class GarageTests : MenuTest
{
    /// <summary>
    /// Looked up again on each use, so it follows the loaded scene; it needs the garage to be
    /// loaded first.
    /// </summary>
    CarSelectionScript Garage => Component.FindObjectOfType<CarSelectionScript>()!;

    [Theory]
    [InlineData("", 0, "Rider_Rookie")]
    [InlineData("N", 1, "Rider_Rookie")]
    [InlineData("NN", 2, "Rider_Racer")]      // bikes 2 to 4 take the racer
    [InlineData("NNNN", 4, "Rider_Racer")]
    [InlineData("NNNNN", 0, "Rider_Rookie")]  // past the last bike: back to the first
    [InlineData("P", 0, "Rider_Rookie")]      // before the first: stays
    [InlineData("NNNP", 2, "Rider_Racer")]
    [InlineData("NNP", 1, "Rider_Rookie")]
    public void PagingShowsOneBikeAndItsCardAndPicksTheRider(string presses, int index, string rider)
    {
        Load(GameScenes.Garage);
        // One letter is one tap, and anything but N goes back. "NNNP" runs 0, 1, 2, 3, 2.
        foreach (char c in presses) Tap(c == 'N' ? "Next" : "Previous");
        Assert.Equal(index, Garage.Current_Item_Index);
        for (int i = 0; i < Garage.All_Items.Count; i++)
        {
            // Walks the whole list, so a bike or card left showing from an earlier page fails as
            // surely as a missing one.
            Assert.Equal(i == index, Garage.All_Items[i].activeSelf);
            Assert.Equal(i == index, Garage.Item_Buttons[i].transform.parent!.gameObject.activeSelf);
        }
        Assert.True(Obj(rider).activeSelf);
        Assert.False(Obj(rider == "Rider_Racer" ? "Rider_Rookie" : "Rider_Racer").activeSelf);
    }

    [Fact]
    public void PlayOnTheFreeBikeSavesItAndOpensTheModesAFrameLater()
    {
        Load(GameScenes.Garage);
        Tap("Play");
        Assert.Equal("StreetBike", SavedProgress.ReadString(ProgressKeys.SelectedCArs));
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.SelectedCArsIndex));
        // Polls for at most three frames, since the scene changes after the tap and not within it.
        Assert.True(Host.Until(() => Scene == GameScenes.ModeSelection, 3));
    }

    [Theory]
    [InlineData(500f, WalletDialogue.NotEnoughCoins, 500f, false)]
    [InlineData(1000f, WalletDialogue.Success, 0f, true)]   // the exact price buys and leaves nothing
    public void ALockedBikeOpensItsCoinOfferAndUnlocksWhenTheBalanceCovers(float balance, WalletDialogue after, float left, bool rides)
    {
        // Written together with the balance before the load, so the test starts from its own coins
        // and not from the starting cash a fresh profile shows.
        SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, balance);
        Load(GameScenes.Garage);
        Tap("Next");
        Tap("Play");
        Assert.True(Log.Contains("Not Availabe"));
        var wallet = Component.FindObjectOfType<CurrentCash>()!;
        Assert.Equal(WalletDialogue.CoinOffer, wallet.State);
        Assert.Equal(GameScenes.Garage, Scene);

        Tap("Unlock");
        Assert.Equal(after, wallet.State);
        Assert.Equal(left, Coins.Balance);
        // The dialogue is closed in both cases before riding again. With 1000 coins the bike is
        // now owned and the second Play leaves the garage; with 500 it is still locked and the
        // scene stays.
        Tap("OK");
        Tap("Play");
        Host.Frames(2);
        Assert.Equal(rides ? GameScenes.ModeSelection : GameScenes.Garage, Scene);
        if (rides) Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.SelectedCArsIndex));
    }

    [Fact]
    public void ASkinButtonColoursBothRidersAndIsSaved()
    {
        Load(GameScenes.Garage);
        Assert.Equal("", SavedProgress.ReadString(ProgressKeys.SkinColor));
        Tap("Blue");
        Assert.Equal("Blue", SavedProgress.ReadString(ProgressKeys.SkinColor));
        foreach (var rider in new[] { "Rider_Racer", "Rider_Rookie" })
        {
            // Both riders have a part named Torso, so the match is made on the grandparent's name.
            // The search runs over Rt.AllObjects because only one rider is active at a time.
            var torso = Rt.AllObjects.First(o => o.name == "Torso" && o.transform.parent!.parent!.gameObject.name == rider);
            Assert.Equal("Blue_suit0", torso.GetComponent<MeshRenderer>()!.material!.name);
        }
    }

    [Fact]
    public void TheFreeCoinsOfferSaysSoWhenNoVideoCanBeShown()
    {
        Load(GameScenes.Garage);
        Tap("FreeCoins");
        var wallet = Component.FindObjectOfType<CurrentCash>()!;
        Assert.Equal(WalletDialogue.VideoOffer, wallet.State);
        Tap("Watch");
        Assert.Equal(WalletDialogue.NoVideo, wallet.State);
        Tap("OK");
        Assert.Equal(WalletDialogue.Closed, wallet.State);
        // An offer that ends without a video must pay nothing, so the balance is still the
        // starting cash.
        Assert.Equal(Economy.StartingCash, Coins.Balance);
    }

    [Theory]
    [InlineData(GameScenes.Garage, 99)]
    [InlineData(GameScenes.MainMenu, 99)]
    [InlineData(GameScenes.ModeSelection, 99)]
    [InlineData(GameScenes.EndlessGameplay, 99)]
    [InlineData(GameScenes.GamePlay, 99)]
    [InlineData(GameScenes.NightGameplay, 99)]
    [InlineData(GameScenes.LevelEnd, 99)]
    [InlineData(GameScenes.Garage, -4)]
    [InlineData(GameScenes.EndlessGameplay, -4)]
    public void ABikeIndexPastTheBikesBreaksNoScreen(string scene, int index)
    {
        SavedProgress.WriteInt(ProgressKeys.SelectedCArsIndex, index);
        // This index is static and outlives a test, so it is reset to keep an earlier test's bike
        // out of this one.
        BIKESelection.BIKEIndex = 0;
        Load(scene);
        // Runs on past the first frame, so an index used only in later updates would show up in
        // the error log too.
        Host.Frames(30);
        Assert.Equal(scene, Scene);
        Assert.Equal(0, Log.ErrorCount);
    }
}
