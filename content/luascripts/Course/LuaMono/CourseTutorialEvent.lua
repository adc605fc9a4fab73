-- The course tutorial's events: the tutorial asks to hear when its dialogue is over.
function OnEvent_Course1Tutorial()
    local node = CS.Engine.GameObject.Find("DialogListener")
    local listener = node and node:GetComponent("Tutorial_Dialog_Listener")
    if listener then
        listener:SetFinishAction(function()
            CS.Engine.Debug.Log("CourseTutorialEvent: the tutorial dialogue is over")
        end)
    end
end

function OnEvent_TutorialFinished()
    CS.Engine.Debug.Log("CourseTutorialEvent: the tutorial is finished")
end
