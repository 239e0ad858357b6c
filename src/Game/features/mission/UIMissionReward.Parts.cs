using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Features.Mission;

/// <summary>Finds the reward screen's layout references by their names in the template.</summary>
public sealed partial class UIMissionReward
{
    private void Bind()
    {
        T? Part<T>(string name) where T : class => Node.FindDeep(name)?.GetComponent<T>();
        Node? N(string name) => Node.FindDeep(name);
        uiCanvas = Node.GetComponent<Canvas>();
        imgBg = Part<Image>("imgBg");
        sldProgress = Part<Slider>("sldProgress");
        txtProgress = Part<Label>("txtProgress");
        imgMissionReward = Part<Image>("imgMissionReward");
        UIItemTxtReward = Part<UIItemTxtReward>("UIItemTxtReward");
        timeNode = Part<UIItemTimeNode>("timeNode");
        objMissionEntry = N("objMissionEntry");
        transMissionMidPos = N("transMissionMidPos");
        transEndPos = N("transEndPos");
        transRewardPos = N("transRewardPos");
        objPuzzleNode = N("objPuzzleNode");
        txtPuzzleCount = Part<Label>("txtPuzzleCount");
        objDouble = N("objDouble");
        objDoubleMid = N("objDoubleMid");
        objPuzzleMid = N("objPuzzleMid");
        objPuzzleEnd = N("objPuzzleEnd");
        rewardEndPos = N("rewardEndPos");
        rewardActivityEndPos = N("rewardActivityEndPos");
        objRewardPanel = N("objRewardPanel");
        btnClaim = Part<Button>("btnClaim");
        btnClaimNew = Part<Button>("btnClaimNew");
        i2RewardTitle = Part<Label>("i2RewardTitle");
        objRewardItem = N("objRewardItem");
        csfContent = N("csfContent");
        srReward = Part<ScrollView>("srReward");
        objChestPanel = N("objChestPanel");
        objChestTitle = N("objChestTitle");
        btnOpenChest = Part<Button>("btnOpenChest");
        btnOpenChestNew = Part<Button>("btnOpenChestNew");
        btnClaimChest = Part<Button>("btnClaimChest");
        btnClaimChestNew = Part<Button>("btnClaimChestNew");
        objChestLightNode1 = N("objChestLightNode1");
        objChestLightNode2 = N("objChestLightNode2");
        objChestClose = Part<Image>("objChestClose");
        objChestOpen = Part<Image>("objChestOpen");
        transTwoChestNode = N("transTwoChestNode");
        transOtherChestNode = N("transOtherChestNode");
        initPos = N("initPos");
        transChestEndPos = N("transChestEndPos");
        fxNormalShow = N("fxNormalShow");
        fxGrand = N("fxGrand");
    }
}
