-- The user's coupon has been fetched (at start, or after a membership change): the coupon window
-- pops up once per app version and user. Back from a course the course road sends
-- "coupon_head_BackFromCourse" and asks again in the once-a-day mode (2).
local NewPackage = 1 -- Coupon.Parameter.CouponInitType.newPackage

function Execute(notification)
    LuaFacade:SendNotification("coupon_head_CheckCouponInit", NewPackage, nil)
end
