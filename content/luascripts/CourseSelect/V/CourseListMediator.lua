-- The courses of the course table in its order: studied ones, the next one to study and the
-- locked ones. Shown once the server's course list has come in; the course opened on is framed.
local State = require "CourseSelect.State"

local StateText = { done = "已学完", next = "可以学习", locked = "未解锁" }
local StateMark = { done = "✓", next = "★", locked = "" }
local LockedText = "先学完前面的课，这一课就会打开哦！"
local NotReadyText = "这节课的内容还在准备中，请稍后再来！"
local Title = "提示"

local shown = false

local function Config(name)
    return AppFacade:RetrieveProxy("ConfigProxy"):GetCSConfigManager(name)
end

local function CourseProxy()
    return AppFacade:RetrieveProxy("CSCourseDataSystem.CourseDataProxy")
end

local function SectionName(sections, id)
    if sections ~= nil and sections:HasConfig(id) then
        return sections:GetConfig(id).SectionName
    end
    return ""
end

local function Render()
    local view = this.ViewComponent
    local proxy = CourseProxy()
    local list = view:GetChild("courses")
    local courses = Config("Config.Course"):GetAll()
    local sections = Config("Config.Section")
    local newest = proxy:GetTheNewestCourse()
    local jump = State.jumpCourse ~= 0 and State.jumpCourse or newest
    list:RemoveChildrenToPool()
    for i = 0, courses.Length - 1 do
        local course = courses[i]
        local state = proxy:GetCourseIsUnlock(course.Id) and "done" or (course.Id == newest and "next" or "locked")
        local item = list:AddItemFromPool()
        item.Name = "course" .. tostring(course.Id)
        item:GetController("state").SelectedPage = state
        item.Title = course.CourseName
        item:GetChild("section").Text = SectionName(sections, course.SectionId)
        item:GetChild("stateText").Text = StateText[state]
        item:GetChild("mark").Text = StateMark[state]
        item:GetChild("jump").Visible = course.Id == jump
        CS.AppFramework.Lua.LuaEvents.SetOnClick(item, function()
            CS.MessageBox.ShowAlertBox(state == "locked" and LockedText or NotReadyText, Title, nil)
        end)
    end
    list:RefreshLayout()
    for _, name in ipairs({ "waiting", "dot1", "dot2", "dot3" }) do
        view:GetChild(name).Visible = false
    end
    shown = true
    CS.Engine.Debug.Log("CourseSelect: " .. tostring(courses.Length) .. " courses shown, the newest is " .. tostring(newest))
end

-- The list waits for a course reply newer than the one the proxy held at the opening.
local function WaitAndRender()
    local proxy = CourseProxy()
    local before = proxy and proxy.CourseInfoResp
    local wait = this.ViewComponent:GetTransition("wait")
    while not this.Disposed and (proxy == nil or proxy.CourseInfoResp == nil or proxy.CourseInfoResp == before) do
        if not wait.Playing then
            wait:Play(nil)
        end
        coroutine.yield(nil)
        proxy = CourseProxy()
    end
    if not this.Disposed then
        wait:Stop()
        Render()
    end
end

function IsShown()
    return shown
end

function OnRegister()
    this:InitView("CourseSelect", "CourseList")
    CS.CoroutineHelper.Run(require("util").cs_generator(WaitAndRender))
end

function OnRemove()
end
