-- Walks script-visible paths of the UI animation, input and media classes that need no scene object, and writes
-- one line per check into probe/uimedia.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local function S(name) return __ImportClass[name].__Static end
-- The class tables get their metatables from the real first script, which runs after this one: call through them.
local function I(name) return __ImportClass[name].__Instance end
local lines = {}
local function check(name, value) lines[#lines + 1] = name .. "=" .. tostring(value) end

local R = I("Armature.AtlasRegion")
local region = S("Armature.AtlasRegion").New()
R.SetWidth(region, 12) R.SetRotate(region, true)
check("region", R.GetWidth(region) .. " " .. R.GetX(region) .. " " .. tostring(R.GetRotate(region)))
check("entry", I("Armature.TrackEntry").GetIsComplete(S("Armature.TrackEntry").New()))
check("state", select("#", S("Armature.AnimationState").New(nil)))
-- Nil where a plain object belongs is refused by the reader, before the function runs into it.
check("nil", select("#", R.GetX(nil)) .. " " .. select("#", S("Armature.Skeleton").SetAttachment(nil, "a", "b")))

local RAB = S("ResponseAndroidBack")
RAB.AddNAFlag("probe")
check("flag", tostring(RAB.HasNAFlag("probe")) .. " " .. tostring(RAB.HasUnclosedUI()))
RAB.RemoveNAFlag("probe")

local L, P = I("VxImageText"), I("VxSpan")
local line, span = S("VxImageText").New(), S("VxSpan").New()
L.SetLine(line, "hello") P.SetType(span, 3) P.SetPos(span, 4, -20)
check("chat", L.GetLine(line) .. " " .. L.SpanCount(line) .. " " .. P.GetType(span) .. " " .. table.concat({P.GetPos(span)}, ","))
check("strip", S("AudioHelper").StripSymbols("[b]bold[/b]"))
check("printed", table.concat({S("AudioHelper").VxCalculatePrintedPosition("")}, ","))

check("enums", S("TweenDir").Reverse .. " " .. S("UITweener.Style").PingPong .. " " .. S("UIInput.KeyboardType").EmailAddress
    .. " " .. S("TesselText.Alignment").Justified .. " " .. S("Vantrel.Media.CinefeedVideo.MediaPlayer.FileLocation").RelativeToDataFolder)
check("events", type(S("Vantrel.Media.CinefeedVideo.MediaPlayerEvent").New()))
S("UICamera").EnableUIEvent()
check("touch", table.concat({S("UICamera").GetCurrentTouchPos()}, ","))
check("volume", S("TesselTools").GetSoundVolume())
S("SelkorWater").SetAllEnable(true)

local function write(name, text)
    local f = assert(io.open(dir .. "/probe/" .. name, "w"))
    f:write(text)
    f:close()
end
write("uimedia", table.concat(lines, "\n"))

-- The sample skeleton of the shipped content, loaded as an asset and played once on track 0.
local asset = S("NimboEngine.Resources").Load("armature/puppet", __NimboString("Armature.Nimbo.SkeletonDataAsset"))
local SA, SAI = S("Armature.Nimbo.SkeletonAnimation"), I("Armature.Nimbo.SkeletonAnimation")
PROBE_PUPPET = SA.NewSkeletonAnimationGameObject(asset)
SAI.SetTimeScale(PROBE_PUPPET, 2)
SAI.SetAnimationName(PROBE_PUPPET, "wave")
PROBE_WAVE = I("Armature.AnimationState").SetAnimation(SAI.GetAnimationState(PROBE_PUPPET), 0, "wave", false)
local started = SAI.GetAnimationName(PROBE_PUPPET) .. " " .. tostring(I("Armature.TrackEntry").GetIsComplete(PROBE_WAVE))
local frames = 0
PROBE_UIMEDIA_TICK = function()
    frames = frames + 1
    if frames == 30 then
        local skeleton = I("Armature.Nimbo.SkeletonRenderer").GetSkeleton(PROBE_PUPPET)
        I("Armature.Skeleton").SetFlipX(skeleton, true)
        S("Armature.Skeleton").SetAttachment(skeleton, "head", "")
        write("uimedia-skeleton", started .. " / " .. tostring(I("Armature.TrackEntry").GetIsComplete(PROBE_WAVE))
            .. " " .. tostring(I("Armature.Skeleton").GetFlipX(skeleton)))
    end
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_UIMEDIA_TICK)
