-- The database the game ships with. The build turns this text into db.sqlite beside the
-- executable; the game copies that file into the data folder on first start.
-- Declarations follow what the object mapper itself would create, so opening the file adds nothing.

PRAGMA user_version = 30;

CREATE TABLE "FeaturesConfig"(
  "type" integer primary key not null, "title" varchar, "status" integer,
  "tag1" varchar, "tag2" varchar, "tag3" varchar, "tag4" varchar, "tag5" varchar,
  "dt" datetime, "isDel" integer, "updatedAt" varchar, "createdAt" varchar, "ts" bigint,
  "actDt" datetime, "minVersion" integer, "os" varchar);

CREATE TABLE "IAPProductDef"(
  "productId" varchar primary key not null, "name" varchar, "tag" varchar, "price" varchar,
  "priceInt" integer, "img" varchar, "qty" integer, "discQty" integer, "status" integer,
  "type" integer, "iapOrder" integer, "isDiscAvailable" integer, "isDiscActive" integer,
  "localPrice" varchar);

CREATE TABLE "UserProfile"(
  "loginType" varchar, "userLevel" integer, "isAddFree" integer, "hideMe" integer,
  "adConsent" integer, "stars" integer, "bnr" integer, "ints" integer, "rv" integer,
  "network" varchar, "campaign" varchar, "siteId" varchar, "abTest" varchar, "abTestId" varchar,
  "adRev" varchar, "iapRev" varchar, "exp" integer, "maxExp" integer, "hammer" integer,
  "swap" integer, "undo" integer, "du" integer, "bomb" integer, "x2" integer, "missile" integer,
  "installVersion" integer, "installDt" varchar, "afId" varchar, "avatar" varchar,
  "userId" varchar primary key not null, "emailId" varchar, "firstName" varchar, "country" varchar,
  "userImgUrl" varchar, "countryImgUrl" varchar, "facebookId" varchar, "currentOS" varchar,
  "deviceUID" varchar, "score" varchar, "maxScore" varchar, "totScore" varchar,
  "savedGame" varchar, "blocks" varchar, "appVersion" integer, "pushDeviceToken" varchar,
  "isIAPUser" integer, "drCount" integer, "lastDRAvailedID" integer, "lastDRAvailedDT" varchar,
  "adFreeSubType" integer, "adFreeExpiryDt" varchar);

CREATE TABLE "SqlsDef"(
  "id" varchar primary key not null, "title" varchar, "sqlOrder" varchar, "sqlText" varchar,
  "status" integer, "updatedAt" varchar);

CREATE TABLE "AppVersions"(
  "ver" varchar primary key not null, "title" varchar, "desc" varchar, "url" varchar,
  "msgText" varchar, "os" varchar, "isFUReq" integer);

CREATE TABLE "UserLevelDef"(
  "id" integer primary key not null, "startScore" integer, "endScore" integer);

CREATE TABLE "DailyRewardDef"(
  "id" integer primary key not null, "monthNo" integer, "monthText" varchar, "year" integer,
  "itemOrder" integer, "itemQty" integer, "itemDesc" varchar, "confMsg" varchar,
  "isActive" integer, "isAvailed" integer, "availedDt" varchar);

CREATE TABLE MilestoneDef(`blockExp`  INTEGER NOT NULL,`offers`    INTEGER NOT NULL,`availed`   INTEGER NOT NULL,`reward`    INTEGER NOT NULL,`duCost`    INTEGER NOT NULL,`offerMsg`  varchar NOT NULL,`status`    INTEGER NOT NULL,PRIMARY KEY(blockExp));

-- Milestones: every new highest block from 128 (exponent 7) up to the infinity block (608).
-- The reward is worked out again when a milestone is used; the stored one matches that rule.
-- Doubling up costs what a hammer would at that block, capped like every price.
WITH RECURSIVE e(x) AS (SELECT 7 UNION ALL SELECT x + 1 FROM e WHERE x < 608)
INSERT INTO MilestoneDef(blockExp, offers, availed, reward, duCost, offerMsg, status)
SELECT x, 0, 0,
       CASE WHEN x <= 10 THEN 30 ELSE MAX(x + 20, 30) END,
       MIN(5000, CASE WHEN x < 10 THEN 150 ELSE 150 + 10 * (x - 10) END),
       CASE WHEN x = 608 THEN 'The infinity block! Nothing beats it.'
            ELSE 'Double it up and jump ahead!' END,
       100
FROM e;

-- Shop. pell1 is the ad-free offer and pell3 the power-ups offer; pell2 is the starter pack,
-- which players far into the game no longer see; pell8 is the monthly ad-free pass.
INSERT INTO IAPProductDef(productId, name, tag, price, priceInt, img, qty, discQty, status, type, iapOrder, isDiscAvailable, isDiscActive, localPrice) VALUES
 ('pell1', 'No Ads + 1,000 Diamonds', 'BEST DEAL', '$4.99', 5, 'shop_noads', 1000, 1500, 100, 30, 1, -100, -100, '$4.99'),
 ('pell2', 'Starter Pack', 'ONE TIME', '$0.99', 1, 'shop_starter', 500, 750, 100, 10, 2, -100, -100, '$0.99'),
 ('pell3', 'Power-Up Pack', '', '$2.99', 3, 'shop_powerups', 1500, 2250, 100, 10, 3, 100, -100, '$2.99'),
 ('pell4', 'Handful of Diamonds', '', '$1.99', 2, 'shop_diamonds1', 1200, 1800, 100, 10, 4, 100, -100, '$1.99'),
 ('pell5', 'Pouch of Diamonds', 'POPULAR', '$4.99', 5, 'shop_diamonds2', 3500, 5250, 100, 10, 5, 100, -100, '$4.99'),
 ('pell6', 'Chest of Diamonds', '', '$9.99', 10, 'shop_diamonds3', 8000, 12000, 100, 10, 6, 100, -100, '$9.99'),
 ('pell7', 'Vault of Diamonds', 'MOST VALUE', '$19.99', 20, 'shop_diamonds4', 20000, 30000, 100, 10, 7, 100, -100, '$19.99'),
 ('pell8', 'No Ads for a Month', '', '$1.99', 2, 'shop_noads_month', 0, 0, 100, 31, 8, -100, -100, '$1.99');

-- The version that ships; nothing newer is known yet, so no update is asked for.
INSERT INTO AppVersions(ver, title, "desc", url, msgText, os, isFUReq) VALUES
 ('1.0.0', 'Tarvell 1.0', 'First release', '', 'A new version of Tarvell is available.', 'android', -100);

-- Player levels by score: each level spans twice the score of the one before.
WITH RECURSIVE lv(id, s) AS (SELECT 1, 0 UNION ALL SELECT id + 1, CASE WHEN s = 0 THEN 1000 ELSE s * 2 END FROM lv WHERE id < 20)
INSERT INTO UserLevelDef(id, startScore, endScore)
SELECT id, s, CASE WHEN s = 0 THEN 999 ELSE s * 2 - 1 END FROM lv;

-- Remote configuration defaults. Every row is stamped as of long ago, so the first fetch asks the
-- backend for all of its rows.
CREATE TEMP TABLE cfg(type integer, title varchar, status integer, tag1 varchar, tag2 varchar, tag3 varchar, tag4 varchar, tag5 varchar);
INSERT INTO cfg VALUES
 -- rewarded videos: continue after game over, minutes between videos for payers, video button, free marks
 (0, 'Rewarded videos', 100, '', '100', '0', '100', '100'),
 -- banners: top banner, adaptive banner
 (5, 'Banners', 100, '-100', '-100', '', '', ''),
 -- interstitial pacing: merges before a due break, taps, tap expiry (min), extra s per exp, progressive max exp, grace after foreground
 (18, 'Interstitial pacing 2', 100, '0', '30', '3', '20', '30'),
 -- interstitial intervals (s): screens, after install, after background, ad break; merges before a break
 (19, 'Interstitial pacing 1', 100, '120', '120', '180', '180', '0'),
 (40, 'Sign-in pop-up', 100, '', '', '2', 'Play with Friends!', 'Sign in to keep your progress and see how your friends score.'),
 (43, 'Share pop-up', 100, '', '', '2', 'Share Tarvell', 'Tell your friends about Tarvell and challenge them to beat your best block.'),
 (44, 'Ad-free pop-up', 100, '', '', '3', 'Tired of Ads?', 'Remove ads for good and get 1,000 diamonds on top.'),
 (50, 'Rating pop-up', 100, '', '', '2', 'Enjoying Tarvell? Rate it on the Store?', 'Five stars help us make more levels of fun.'),
 (60, 'Gifts', 100, '[{"frndCount":10,"title":"Gift","status":100,"accDesc":"You accepted a gift of 20 diamonds","recDesc":"sent you 20 diamonds","sentDesc":"You sent 20 diamonds","qty":20,"reqDesc":"asks you for diamonds"}]', '', '', '', ''),
 (80, 'Praise texts', 100, '', '', '', '', ''),
 (81, 'Chain diamonds', 100, '', '', '', '', ''),
 (105, 'Rewards', 100, '[{"type":10,"hints":100,"pauses":0,"status":100,"msg":"Stage cleared: +100 diamonds"},{"type":20,"hints":200,"pauses":0,"status":100,"msg":"Signed in: +200 diamonds"},{"type":30,"hints":100,"pauses":0,"status":100,"msg":"Daily challenge: +100 diamonds"},{"type":40,"hints":100,"pauses":0,"status":100,"msg":"Video watched: +100 diamonds"},{"type":41,"hints":100,"pauses":0,"status":100,"msg":"Watch a video to double today''s reward: +100 diamonds"},{"type":50,"hints":150,"pauses":0,"status":100,"msg":"Tournament: +150 diamonds"},{"type":60,"hints":100,"pauses":0,"status":100,"msg":"Share and get +100 diamonds"}]', '', '', '', ''),
 -- throttles: minutes between calls
 (113, 'Configuration fetch', 100, '60', '', '', '', ''),
 (114, 'Shop list fetch', 100, '1440', '', '', '', ''),
 -- shop discount: days between windows, -, window minutes, -, conditions
 (122, 'Shop discount', 100, '7', '', '15', '', '[{"id":"1","title":"Played past 1024","sqlOrder":"1","sqlText":"SELECT 1 FROM UserProfile WHERE maxExp >= 10","status":100}]'),
 (201, 'Profile upload', 100, '10', '', '', '', ''),
 (600, 'Sessions', 100, '1', '', '', '', ''),
 (610, 'Board matrix upload', -100, '', '', '', '', ''),
 (700, 'Themes', 100, '', '', '', '', '100'),
 -- power-ups: -, minutes until swap, minutes until undo, swap switch, undo switch
 (1100, 'Power-ups', 100, '', '1', '1', '100', '-100'),
 (1200, 'Daily quests', 100, '', '', '', '', ''),
 (2300, 'A/B test', -100, '', '', '', '', ''),
 -- board double-up: exponent below the highest, seconds shown, seconds between offers
 (2400, 'Board double-up', 100, '1', '10', '120', '', ''),
 -- price increments per exponent above 10: hammer, swap, undo
 (2500, 'Power-up prices', 100, '10', '10', '5', '', ''),
 (2600, 'Block abbreviation', 100, '-100', '-100', '', '', '');

INSERT INTO FeaturesConfig(type, title, status, tag1, tag2, tag3, tag4, tag5, dt, isDel, updatedAt, createdAt, ts, actDt, minVersion, os)
SELECT type, title, status, tag1, tag2, tag3, tag4, tag5,
       '2001-01-01 00:00:00', -100, '2001-01-01 00:00:00', '2001-01-01 00:00:00', 0,
       '2001-01-01 00:00:00', 0, 'android'
FROM cfg;
DROP TABLE cfg;

-- Daily rewards, one row per month from January 2026 to December 2028: the diamonds grow over each
-- week and every seventh day is a big one.
WITH RECURSIVE
  m(n) AS (SELECT 0 UNION ALL SELECT n + 1 FROM m WHERE n < 35),
  d(day) AS (SELECT 1 UNION ALL SELECT day + 1 FROM d WHERE day < 31),
  months AS (SELECT 2026 + n / 12 AS y, n % 12 + 1 AS mo FROM m),
  days AS (
    SELECT y, mo, day FROM months JOIN d
    WHERE day <= CAST(strftime('%d', printf('%04d-%02d-01', y, mo), '+1 month', '-1 day') AS integer))
INSERT INTO FeaturesConfig(type, title, status, tag1, tag2, tag3, tag4, tag5, dt, isDel, updatedAt, createdAt, ts, actDt, minVersion, os)
SELECT y * 100 + mo,
       CASE mo WHEN 1 THEN 'January' WHEN 2 THEN 'February' WHEN 3 THEN 'March' WHEN 4 THEN 'April'
               WHEN 5 THEN 'May' WHEN 6 THEN 'June' WHEN 7 THEN 'July' WHEN 8 THEN 'August'
               WHEN 9 THEN 'September' WHEN 10 THEN 'October' WHEN 11 THEN 'November' ELSE 'December' END
         || ' ' || y,
       100,
       json_object('DailyReward', json_group_array(json_object(
           'id', y * 10000 + mo * 100 + day,
           'itemQty', CASE WHEN day % 7 = 0 THEN 200 ELSE 20 + 10 * (day % 7) END,
           'itemOrder', day))),
       'You got your daily diamonds!', CAST(y AS text), CAST(mo AS text), '',
       '2001-01-01 00:00:00', -100, '2001-01-01 00:00:00', '2001-01-01 00:00:00', 0,
       '2001-01-01 00:00:00', 0, 'android'
FROM (SELECT * FROM days ORDER BY y, mo, day)
GROUP BY y, mo;
