-- The first course's sign-in step: tells the course's flowchart that the child is signed in, so it can
-- branch on "signedIn".
function Execute()
    CS.Engine.Debug.Log("Course0Login: signing in on " .. gameObject.name)
    if executingFlowChart then
        executingFlowChart:SetBooleanVariable("signedIn", true)
    end
end
